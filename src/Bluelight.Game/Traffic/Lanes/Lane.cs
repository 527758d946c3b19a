using System.Numerics;

namespace Bluelight.Game.Traffic.Lanes;

/// <summary>One one-way lane: its curve, the lanes that follow it, its junction flags and the vehicles on it.</summary>
public sealed class Lane
{
    public Lane(LaneBezierHandler bezier, int roadId, int capacity)
    {
        Bezier = bezier;
        RoadID = roadId;
        StartLane = bezier.CachedPoints[0];
        ActiveAIVehicles = new List<AIVehicleLaneData>(capacity);
    }

    /// <summary>Where the lane starts (the junction distance rule measures from here).</summary>
    public Vector3 StartLane;

    public LaneBezierHandler Bezier;

    public int JointLaneCount;

    public int RoadID;

    /// <summary>On a junction: may only be entered while every other lane of the junction that counts is empty.</summary>
    public bool WaitForClearIntersection;

    /// <summary>On a junction: never makes yielding lanes wait, and may be entered freely.</summary>
    public bool DontWaitForThisLane;

    public List<JointLaneData> JointLanes = new(4);

    public int TotalActiveAIVehicles;

    /// <summary>The road (or junction) whose lanes this one is among.</summary>
    public Road? Owner;

    public int TotalInactiveAIVehicles;

    public List<AIVehicleLaneData> ActiveAIVehicles;

    /// <summary>The road segment this lane was made from (-1 for a junction lane), and its place there.</summary>
    public int SegmentId = -1;

    public bool Forward;

    public int LaneIndex;

    public void AddJoint(int road, int lane)
    {
        JointLanes.Add(new JointLaneData(road, lane));
        JointLaneCount = JointLanes.Count;
    }

    /// <summary>One more active vehicle on this lane (and its road).</summary>
    public void CountIn()
    {
        TotalActiveAIVehicles++;
        if (Owner != null)
        {
            Owner.TotalActiveAIVehicles++;
        }
    }

    /// <summary>One active vehicle fewer on this lane (and its road).</summary>
    public void CountOut()
    {
        TotalActiveAIVehicles--;
        if (Owner != null)
        {
            Owner.TotalActiveAIVehicles--;
        }
    }
}

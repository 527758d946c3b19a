using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Traffic.Lanes;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Tests.Traffic.Lanes;

/// <summary>
/// Who may enter a crossroads while someone else is in it: an avenue running north and south through a street.
/// Junction lanes are named by the way they come from and where they go: "S>E" turns right from the south.
/// </summary>
public class JunctionRightOfWayTests
{
    [Theory]
    // Two turns into one exit: the one that must give way waits, whichever of the two it is.
    [InlineData("N>E", "S>E", false)] // a right turn waits for a left turn already heading into its exit
    [InlineData("W>S", "N>S", false)] // the avenue waits for a right turn from the street into its lane
    // A yielding lane waits for a right turn that crosses its path (here one out of the same mouth).
    [InlineData("W>S", "W>N", false)]
    // Paths that neither cross nor share an exit go together.
    [InlineData("W>S", "N>E", true)]
    [InlineData("N>S", "S>N", true)]
    [InlineData("S>E", "N>W", true)]
    // The street and the left turns wait for the avenue; the avenue waits for what is already in the junction.
    [InlineData("N>S", "W>E", false)]
    [InlineData("N>S", "S>W", false)]
    [InlineData("W>N", "N>S", false)]
    public void A_junction_lane_is_entered_only_when_the_lanes_in_use_give_way_to_it(string inUse, string asking, bool enters)
    {
        var scene = new Scene(1);
        TrafficLaneManager m = scene.CreateObject("Traffic").AddComponent<TrafficLaneManager>();
        MapTrafficData data = Crossroads(out Road junction);
        m.ActiveMapTrafficData = data;
        m.CachedActiveMap = 0;

        Lane busy = Named(junction, inUse);
        Lane wanted = Named(junction, asking);
        Assert.True(m.CanJoinLane(wanted, new AIVehicleLaneData(1, 1f, 1f), 1f, true), asking + " should be free in an empty junction");
        busy.ActiveAIVehicles.Add(new AIVehicleLaneData(0, 0.5f, 1f));
        busy.TotalActiveAIVehicles++;
        Assert.Equal(enters, m.CanJoinLane(wanted, new AIVehicleLaneData(1, 1f, 1f), 1f, true));
    }

    private static MapTrafficData Crossroads(out Road junction)
    {
        var b = new RoadNetworkBuilder(0f);
        int centre = b.AddIntersection(Vector3.Zero);
        int n = b.AddIntersection(new Vector3(0f, 0f, 150f));
        int s = b.AddIntersection(new Vector3(0f, 0f, -150f));
        int e = b.AddIntersection(new Vector3(150f, 0f, 0f));
        int w = b.AddIntersection(new Vector3(-150f, 0f, 0f));
        b.AddStraight(centre, n, RoadProfile.Avenue);
        b.AddStraight(s, centre, RoadProfile.Avenue);
        b.AddStraight(centre, e, RoadProfile.Street);
        b.AddStraight(w, centre, RoadProfile.Street);
        MapTrafficData data = LaneNetworkBuilder.Build(b.Build());
        junction = data.RoadData.Single(r => r.IntersectionID == centre);
        return data;
    }

    // The junction lane from one side to another; of two (the avenue's two lanes straight on) the kerb lane's.
    private static Lane Named(Road junction, string name)
    {
        char from = name[0], to = name[2];
        Lane? found = null;
        foreach (Lane lane in junction.Lanes)
        {
            if (Side(-lane.Bezier.GetVelocity(0f)) == from && Side(lane.Bezier.GetVelocity(1f)) == to
                && (found == null || Kerbward(lane, found)))
            {
                found = lane;
            }
        }

        Assert.NotNull(found);
        return found!;
    }

    // The side of the junction a direction points to.
    private static char Side(Vector3 d) => MathF.Abs(d.X) > MathF.Abs(d.Z) ? (d.X > 0f ? 'E' : 'W') : (d.Z > 0f ? 'N' : 'S');

    // Further from the junction's middle at its start: nearer the kerb.
    private static bool Kerbward(Lane a, Lane b) => Flat(a.Bezier.CachedPoints[0]).Length() > Flat(b.Bezier.CachedPoints[0]).Length();

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

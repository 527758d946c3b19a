/*
 * Checks how the driver's arms are found and how they follow the steering wheel. The first test
 * builds a small skeleton by hand and runs only the name search. The second enters the city in a
 * real patrol car, whose hands become children of its steering wheel; turning the wheel carries
 * the hands, and the shoulders and elbows are posed to reach them. In bodyParts, index 0 is the
 * left arm and index 1 the right.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Vehicles;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Vehicles;

public class DriverArmRigTests
{
    [Fact]
    public void Bones_are_found_by_their_names_the_deepest_match_winning_fingers_skipped_and_no_side_meaning_right()
    {
        var scene = new Scene(1);
        GameObject root = scene.CreateObject("Rig");
        Transform clavicle = root.CreateChild("Bip L Clavicle").Transform;
        Transform upper = clavicle.GameObject.CreateChild("Bip L UpperArm").Transform;
        Transform fore = upper.GameObject.CreateChild("Bip L Forearm").Transform;
        Transform hand = fore.GameObject.CreateChild("Bip L Hand").Transform;
        // This finger lies deeper than the hand and has "Hand" in its name, so it would win the
        // search if fingers were not skipped.
        hand.GameObject.CreateChild("LeftHandIndex1");
        root.CreateChild("Spine");
        // The name gives no side, so this bone must go to the right arm.
        Transform wrist = root.CreateChild("Wrist").Transform;
        Transform wheel = root.CreateChild("SteeringWheel").Transform;
        DriveyTootToot rig = root.AddComponent<DriveyTootToot>();

        rig.ForceUpdateParts();

        DriveyBodyPart left = rig.bodyParts[0], right = rig.bodyParts[1];
        Assert.Same(hand, left.hand);
        Assert.Same(fore, left.elbow);
        // The clavicle is taken as the shoulder although an upper arm bone exists below it.
        Assert.Same(clavicle, left.shoulder);
        Assert.Same(wrist, right.hand);
        Assert.Null(right.elbow);
        Assert.Same(wheel, left.followTarget);
        Assert.Same(wheel, right.followTarget);
        // The right side has a hand but no elbow, and an incomplete arm must not be posed.
        Assert.False(right.IsPoseable);
    }

    [Fact]
    public void Each_patrol_car_drivers_hands_hold_its_own_wheel_and_the_arms_follow_it_as_it_turns()
    {
        using GameHarness h = Start(seed: 21);
        EnterCityFromGarage(h, 2);
        VehicleData car = Car;
        DriveyTootToot rig = car.Container!.GetComponent<DriveyTootToot>()!;
        PatrolCarController controller = car.Container.GetComponent<PatrolCarController>()!;
        Assert.True(rig.hasInit);
        Assert.Equal(DriveyTootToot.SteeringWheelRange, controller.SteeringWheelTurnRange);
        Assert.All(rig.bodyParts, arm =>
        {
            Assert.True(arm.IsPoseable, arm.name);
            Assert.Same(controller.SteeringWheel, arm.hand!.Parent);
        });

        // Every other car's rig holds its own wheel too, never this one.
        foreach (VehicleData other in Fleet.Vehicles)
        {
            // Leaves out this car, vehicles without a car script, and those whose rig is absent or
            // not set up, as their hands may have no wheel to hold.
            if (other != car && other.CarScript != null && other.Container!.GetComponent<DriveyTootToot>() is DriveyTootToot r && r.hasInit)
            {
                Assert.All(r.bodyParts, arm => Assert.NotSame(controller.SteeringWheel, arm.hand!.Parent));
            }
        }

        DriveyBodyPart right = rig.bodyParts[1];
        Quaternion before = right.shoulder!.LocalRotation;
        // Taking off the car's position keeps its own travel out of the distance measured below.
        Vector3 handBefore = right.hand!.Position - car.Container.Transform.Position;
        h.Hold(KeyCode.D);
        h.RunSeconds(1f);
        Vector3 handAfter = right.hand.Position - car.Container.Transform.Position;
        Assert.True(Vector3.Distance(handBefore, handAfter) > 0.02f, "the hand did not move with the wheel");
        Assert.NotEqual(before, right.shoulder.LocalRotation);
        foreach (DriveyBodyPart arm in rig.bodyParts)
        {
            Quaternion q = arm.shoulder!.Rotation;
            // A stretched or degenerate arm can turn the solved rotation into NaN, which would
            // spread to the bones below it.
            Assert.True(float.IsFinite(q.X) && float.IsFinite(q.W), arm.name + " is not finite");

            // The elbow stays where the upper arm ends.
            Assert.Equal(arm.maximumExtension_ShoulderToElbow, Vector3.Distance(arm.shoulder.Position, arm.elbow!.Position), 0.01f);
        }
    }
}

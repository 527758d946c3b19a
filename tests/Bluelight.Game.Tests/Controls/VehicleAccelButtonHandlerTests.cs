/*
 * Checks which touch axis a pedal type drives, and with what sign, by calling OnPress directly
 * instead of moving a pointer. The type is set before the pending objects are flushed. After the
 * press and again after the release the test steps a frame and reads all three touch axes, so a
 * pedal that also moved another axis would fail.
 */
using Bluelight.Game.Controls;
using static Bluelight.Game.Controls.VehicleAccelButtonHandler.Type;

namespace Bluelight.Game.Tests.Controls;

public class VehicleAccelButtonHandlerTests
{
    private static readonly string[] TouchAxes = { "Vertical_TouchInput", "Horizontal_TouchInput", "Lean_TouchInput" };

    [Theory]
    [InlineData(Accelerator, "Vertical_TouchInput", 1f)]
    [InlineData(Break, "Vertical_TouchInput", -1f)]
    [InlineData(LeftTurn, "Horizontal_TouchInput", -1f)]
    [InlineData(RightTurn, "Horizontal_TouchInput", 1f)]
    [InlineData(LeanForward, "Lean_TouchInput", -1f)]
    [InlineData(LeanBackward, "Lean_TouchInput", 1f)]
    [InlineData((VehicleAccelButtonHandler.Type)17, null, 0f)]
    public void A_pedal_drives_its_own_touch_axis_while_held_and_one_outside_the_table_drives_none(VehicleAccelButtonHandler.Type type, string? axis, float value)
    {
        var rig = new InputRig();
        VehicleAccelButtonHandler pedal = rig.Scene.CreateObject("Pedal").AddComponent<VehicleAccelButtonHandler>();
        pedal.ButtonType = type;
        rig.Scene.FlushPending();

        pedal.OnPress(true);
        rig.Frames();
        Assert.Equal(axis != null, pedal.IsPressDown);
        foreach (string a in TouchAxes)
        {
            // For type 17 the axis is null and equals no name, so 0 is expected on all three.
            Assert.Equal(a == axis ? value : 0f, rig.Manager.GetAxis(a));
        }

        pedal.OnPress(false);
        rig.Frames();
        Assert.False(pedal.IsPressDown);
        foreach (string a in TouchAxes)
        {
            Assert.Equal(0f, rig.Manager.GetAxis(a));
        }
    }
}

/*
 * Drives an InputState directly, without a host, to check its gamepad side: unplugging, axis
 * ranges, and the keys that pad buttons stand for. Tests begin from Plugged, because input from an
 * unconnected pad is ignored.
 */
using Baize.Engine.Hosting;

namespace Baize.Engine.Tests.Hosting;

public class GamepadInputTests
{
    private static InputState Plugged()
    {
        var i = new InputState();
        i.SetPadConnected(true);
        return i;
    }

    [Fact]
    public void Unplugging_lets_go_of_every_button_with_a_release_and_centres_the_sticks()
    {
        var i = Plugged();
        i.SetPadButton(PadButton.A, true);
        i.SetPadAxis(PadAxis.LeftX, 0.9f);
        i.SetPadAxis(PadAxis.RightTrigger, 1f);
        // Closes the frame in which A went down, so that the release below is an edge of the new
        // frame.
        i.BeginFrame();
        i.SetPadConnected(false);
        Assert.False(i.IsPadDown(PadButton.A));
        Assert.True(i.WasPadReleased(PadButton.A));
        // A also stands for Enter, so its release has to show on the key too.
        Assert.True(i.WasKeyReleased(Key.Enter));
        Assert.Equal(0f, i.PadAxisValue(PadAxis.LeftX));
        Assert.Equal(0f, i.PadAxisValue(PadAxis.RightTrigger));
        // Nothing an unplugged pad sends counts.
        i.SetPadButton(PadButton.B, true);
        i.SetPadAxis(PadAxis.LeftY, 1f);
        Assert.False(i.IsPadDown(PadButton.B));
        Assert.Equal(0f, i.PadAxisValue(PadAxis.LeftY));
    }

    /// <summary>
    /// A reading of 0.1 is dropped on a stick but kept on a trigger, which has no dead zone.
    /// Outside it, -0.5 comes through unscaled; 3 is clamped to 1, a negative trigger to 0, and NaN
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(PadAxis.LeftX, 0.1f, 0f)]
    [InlineData(PadAxis.LeftX, -0.5f, -0.5f)]
    [InlineData(PadAxis.RightY, 3f, 1f)]
    [InlineData(PadAxis.RightX, float.NaN, 0f)]
    [InlineData(PadAxis.LeftTrigger, -0.4f, 0f)]
    [InlineData(PadAxis.LeftTrigger, 0.1f, 0.1f)]
    public void Sticks_have_a_dead_zone_and_every_axis_stays_in_its_range(PadAxis axis, float given, float read)
    {
        var i = Plugged();
        i.SetPadAxis(axis, given);
        Assert.Equal(read, i.PadAxisValue(axis));
    }

    [Fact]
    public void The_dpad_A_and_B_stand_for_the_arrows_Enter_and_Escape_and_a_consumed_key_hides_its_button_too()
    {
        var i = Plugged();
        i.SetPadButton(PadButton.DpadLeft, true);
        i.SetPadButton(PadButton.A, true);
        i.SetPadButton(PadButton.B, true);
        Assert.True(i.WasKeyPressed(Key.Left) && i.IsKeyDown(Key.Left));
        Assert.True(i.WasKeyPressed(Key.Escape));
        Assert.Equal(InputDevice.Gamepad, i.LastDevice);
        // Consuming hides the press edge from both key and button, while the held state stays
        // visible.
        i.Consume(Key.Enter);
        Assert.False(i.WasKeyPressed(Key.Enter));
        Assert.False(i.WasPadPressed(PadButton.A));
        Assert.True(i.IsPadDown(PadButton.A));
        // A key pressed afterwards makes the keyboard the last device.
        i.SetKey(Key.Q, true);
        Assert.Equal(InputDevice.Keyboard, i.LastDevice);
    }
}

/*
 * Checks how InputMapper turns keyboard keys and gamepad sticks into the game's input, calling its
 * table and functions directly with no window or device.
 */
using TruckDelivery.Desktop.Input;
using TruckDelivery.Engine.Input;

namespace TruckDelivery.Desktop.Tests;

public class InputMapperTests
{
    [Fact]
    public void EveryGameKeyHasItsOwnKeyboardKey()
    {
        // Back is the phone's back button, pressed by Escape and the gamepad, not a keyboard key of its own.
        var keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Back)).ToList();
        Assert.All(keys, k => Assert.True(InputMapper.Keys.ContainsKey(k), $"{k} is not mapped"));
        // With every key known to be mapped, an equal number of distinct values means no two share
        // a keyboard key.
        Assert.Equal(keys.Count, InputMapper.Keys.Values.Distinct().Count());
        Assert.Equal(Raylib_cs.KeyboardKey.F11, InputMapper.Keys[Key.F11]);
        Assert.Equal(Raylib_cs.KeyboardKey.Nine, InputMapper.Keys[Key.Alpha9]);
        Assert.Equal(Raylib_cs.KeyboardKey.Z, InputMapper.Keys[Key.Z]);
        Assert.False(InputMapper.Keys.ContainsKey(Key.Back));
    }

    /// <summary>
    /// At rest the tilt is (0, -1, 0). The stick's X passes straight to x, its Y goes negated to z,
    /// and y stays at -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, -1f, 0f)]
    [InlineData(1f, 0f, 1f, -1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f, 1f)]
    public void TheRightStickTiltsTheDevice(float stickX, float stickY, float x, float y, float z) =>
        Assert.Equal(new System.Numerics.Vector3(x, y, z), InputMapper.TiltFromStick(stickX, stickY));

    /// <summary>
    /// Small values, 0.1 and -0.14, become 0, while 0.5 comes through unscaled. 1.3 is limited to
    /// 1, and NaN counts as a stick at rest.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.14f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void SticksHaveADeadZone(float raw, float expected) => Assert.Equal(expected, InputMapper.Dead(raw));
}

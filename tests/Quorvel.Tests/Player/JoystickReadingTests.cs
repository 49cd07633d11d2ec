/*
 * Checks the value that the movement joystick reports through the registry when keys or a gamepad
 * drive it, and the dead-zone arithmetic on its own. Boot builds a level with only a canvas and
 * one on-screen stick; each test then sets scripted input, steps a frame so that the stick takes
 * it in, and reads the registry.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Joysticks;

namespace Quorvel.Tests.Player;

public class JoystickReadingTests
{
    private static (PlayerWorld world, OnScreenJoystick stick) Boot()
    {
        OnScreenJoystick? stick = null;
        var world = new PlayerWorld("level0", s =>
        {
            var canvas = s.CreateEntity("canvas");
            canvas.AddComponent<UiCanvas>();
            stick = TouchStick.Build<OnScreenJoystick>(s, canvas.Transform, OnScreenJoystick.Movement, new Vector2(0, 1), new Vector2(40, -260), 220);
        });
        world.Step();
        return (world, stick!);
    }

    private static Vector2 Reading(PlayerWorld w) => JoystickRegistry.Of(w.Core).GetPosition(OnScreenJoystick.Movement);

    /// <summary>
    /// Opposite keys cancel to rest, and a diagonal is scaled to length 1, which gives 1/√2 ≈
    /// 0.7071 on each axis.
    /// </summary>
    public static TheoryData<Key[], float, float> KeyRows => new()
    {
        { new Key[0], 0f, 0f },
        { new[] { Key.W }, 0f, 1f },
        { new[] { Key.Up }, 0f, 1f },
        { new[] { Key.S }, 0f, -1f },
        { new[] { Key.A }, -1f, 0f },
        { new[] { Key.Right }, 1f, 0f },
        // Two keys at once make a diagonal no longer than a single key.
        { new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f },
        { new[] { Key.Down, Key.Left }, -0.70710677f, -0.70710677f },
        { new[] { Key.A, Key.D }, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyRows))]
    public void Keys_move_the_movement_joystick(Key[] keys, float x, float y)
    {
        var (w, _) = Boot();
        foreach (var k in keys) w.Input.KeyDown(k);
        w.Step();
        var p = Reading(w);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    public void The_gamepad_left_stick_moves_it_after_its_dead_zone(float rawX, float rawY, float x, float y)
    {
        var (w, _) = Boot();
        w.Input.SetAxis(GamepadAxis.LeftX, rawX);
        w.Input.SetAxis(GamepadAxis.LeftY, rawY);
        w.Step();
        // The rows fit a dead zone of 0.2 with the rest stretched back to 0..1: 0.6 gives (0.6 −
        // 0.2) / 0.8 = 0.5, while (0.1, 0.1) has length 0.14 and counts as rest.
        var p = Reading(w);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.True(p.Length() <= 1f + 1e-6f);
    }

    [Fact]
    public void A_missing_hidden_or_disabled_joystick_reads_as_rest()
    {
        var (w, stick) = Boot();
        // W stays down to the end, so each zero below comes from the state of the joystick and not
        // from missing input.
        w.Input.KeyDown(Key.W);
        w.Step();
        Assert.Equal(Vector2.Zero, JoystickRegistry.Of(w.Core).GetPosition("Camera"));
        Assert.Equal(new Vector2(0, 1), Reading(w));
        stick.Entity.SetActive(false);
        w.Step();
        Assert.Equal(Vector2.Zero, Reading(w));
        // Shown again but disabled in the same frame, so the next reading tests the Enabled switch
        // alone.
        stick.Entity.SetActive(true);
        stick.Enabled = false;
        w.Step();
        Assert.Equal(Vector2.Zero, Reading(w));
        stick.Enabled = true;
        w.Step();
        Assert.Equal(new Vector2(0, 1), Reading(w));
    }

    [Theory]
    [InlineData(0.05f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.45652175f, 0f)]
    [InlineData(0f, -2f, 0f, -1f)]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    public void Dead_zone_and_length_limit(float x, float y, float ex, float ey)
    {
        // The length is limited first, so (3, 4) becomes (0.6, 0.8) and a full push still reads 1
        // after the dead zone. 0.5 gives (0.5 − 0.08) / 0.92 ≈ 0.4565.
        var v = TouchStick.ApplyDeadZone(TouchStick.ClampLength(new Vector2(x, y)), 0.08f);
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
    }
}

/*
 * Checks single movement rules on a component in a bare headless world, without server or client.
 * InWorld builds the world, hands the component to the test and shuts the world down again, so the
 * cases share no state. The turning rule is static and needs no world.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>The directly steered mover's rules that need no server: fall damage, speed limits, turning and the autopilot's input.</summary>
public sealed class CharacterMovementRuleTests
{
    /// <summary>
    /// The component must be created and read while the world is entered. The finally block quits
    /// the world even when the read throws.
    /// </summary>
    static T InWorld<T>(Func<PlayerCharacterControllerMovement, T> read)
    {
        var world = new World(new WorldOptions { Name = "steered-rules", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        try
        {
            using (world.Enter()) return read(new SceneObject("Ship").AddComponent<PlayerCharacterControllerMovement>());
        }
        finally { world.Quit(); }
    }

    /// <summary>
    /// Below 13 there is no damage. 13.25 doubles to 26.5 and gives 26, while 13.75 doubles to 27.5
    /// and gives 28.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 0)]
    [InlineData(13f, 26)]
    [InlineData(13.25f, 26)]
    [InlineData(13.75f, 28)]
    [InlineData(20f, 40)]
    public void A_landing_hurts_twice_its_speed_from_13_rounded_half_to_even(float speed, int damage) =>
        Assert.Equal(damage, InWorld(m => m.FallDamage(speed)));

    /// <summary>
    /// A state outside the enum, such as 9, gets speed 0 rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(MoveState.IDLE, 8f)]
    [InlineData(MoveState.RUNNING, 8f)]
    [InlineData(MoveState.MOUNTED, 8f)]
    [InlineData(MoveState.SWIMMING, 4f)]
    [InlineData(MoveState.MOUNTED_SWIMMING, 4f)]
    [InlineData(MoveState.DEAD, 0f)]
    [InlineData(MoveState.AIRBORNE, float.MaxValue)]
    [InlineData(MoveState.MOUNTED_AIRBORNE, float.MaxValue)]
    [InlineData((MoveState)9, 0f)]
    public void Each_state_has_its_top_speed(MoveState state, float speed) =>
        Assert.Equal(speed, InWorld(m => m.GetMaximumSpeedForState(state)));

    [Fact]
    public void The_autopilots_input_is_scaled_to_length_one_when_longer() =>
        Assert.Equal((1f, 0.5f), InWorld(m =>
        {
            // Length 5 is scaled down to 1, while the 0.5 below keeps its size, so gentle steering
            // stays possible.
            m.SetBotInput(new Vector2(3, 4));
            var longer = m.BotInput.Length();
            m.SetBotInput(new Vector2(0, 0.5f));
            return (longer, m.BotInput.Y);
        }));

    [Theory]
    [InlineData(90f, 11f, 11f)]
    [InlineData(5f, 11f, 5f)]
    [InlineData(-170f, 11f, 11f)]
    public void The_autopilot_turns_at_most_the_step_towards_the_heading(float wantedYaw, float step, float turned)
    {
        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitY, wantedYaw * MathF.PI / 180);
        var result = BotManager.TurnedTowards(Quaternion.Identity, wanted, step);
        // Recovers the angle between the two rotations. Abs is needed because a quaternion and its
        // negative are the same turn, and Min keeps rounding above 1 from making Acos return NaN.
        // The angle has no sign, so -170 also expects 11.
        var angle = 2 * MathF.Acos(MathF.Min(1, MathF.Abs(Quaternion.Dot(Quaternion.Identity, result)))) * 180 / MathF.PI;
        Assert.Equal(turned, angle, 2);
    }
}

/*
 * Pins the results of the Utils helpers and the extension methods beside them: number and duration
 * text, hashes, distances, hooks found by name prefix, combined input and agent movement. Tests
 * that need scene objects or input build their own World with in-memory preferences and enter it
 * first, since the helpers and the SceneObject constructor take no world argument. The scope lasts
 * to the end of the test. The password hash is compared with a second implementation written here,
 * which is itself checked against a published vector.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Physics;
using Zav.Engine.Prefs;
using Zav.Game.Model;

namespace Zav.Game.Tests.Model;

public class UtilsTests
{
    /// <summary>
    /// Units that are zero are left out, so 3600 is "1h", but a total of zero still prints "0s".
    /// 90061 is 86400 + 3600 + 60 + 1 and shows all four units. Tenths are not rounded up: 5.25
    /// seconds reads 5.2 and 0.05 reads 0.0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0s")]
    [InlineData(60f, "1m")]
    [InlineData(3725.25f, "1h 2m 5.2s")]
    [InlineData(90061f, "1d 1h 1m 1s")]
    [InlineData(0.5f, "0.5s")]
    [InlineData(0.05f, "0.0s")]
    [InlineData(3600f, "1h")]
    public void Durations_read_as_days_hours_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, Utils.PrettySeconds(seconds));

    /// <summary>
    /// Surrounding spaces and a sign are accepted, while inner spaces, letters, null and overflow
    /// of both integer sizes give 0. A caller therefore cannot tell bad input from a typed zero.
    /// Null works as a receiver because these are extension methods.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("  -7 ", -7)]
    [InlineData("+5", 5)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("99999999999999999999", 0)]
    [InlineData("1 2", 0)]
    public void Typed_numbers_parse_or_give_zero(string? text, int value)
    {
        Assert.Equal(value, text.ToInt());
        Assert.Equal(value, text.ToLong());
    }

    [Fact]
    public void Beyond_the_32_bit_range_only_the_long_parses()
    {
        // The value is int.MaxValue + 1. The result is 0 and not the wrapped -2147483648.
        Assert.Equal(0, "2147483648".ToInt());
        Assert.Equal(2147483648L, "2147483648".ToLong());
    }

    /// <summary>
    /// The result runs from the last capital letter to the end of the text, so a text without a
    /// capital gives an empty string and not the whole word.
    /// </summary>
    [Theory]
    [InlineData("LeftHandWeapon", "Weapon")]
    [InlineData("Ship", "Ship")]
    [InlineData("lowercase", "")]
    public void The_last_noun_is_the_last_capitalised_word(string text, string noun) => Assert.Equal(noun, Utils.ParseLastNoun(text));

    [Fact]
    public void Duplicates_are_listed_once_in_order_of_first_occurrence()
    {
        // The element "a" occurs three times and is still listed once, while "c" occurs once and
        // is left out. The selector decides what counts as equal.
        Assert.Equal(["a", "b"], new[] { "a", "b", "a", "c", "b", "a" }.FindDuplicates(x => x));
        Assert.True(new[] { 1, 2, 1 }.HasDuplicates());
        Assert.False(new[] { 1, 2, 3 }.HasDuplicates());
    }

    /// <summary>
    /// These values must not move between runs or machines, which string.GetHashCode does not
    /// promise. The first two fit a start of 23 and a step of hash * 31 + character: 'a' gives 810,
    /// 'b' gives 25208 and 'c' gives 781547. The third is negative, so callers cannot use the hash
    /// directly as an index.
    /// </summary>
    [Theory]
    [InlineData("", 23)]
    [InlineData("abc", 781547)]
    [InlineData("harpoon_002", -366540877)]
    public void Stable_hashes_of_known_names(string name, int hash) => Assert.Equal(hash, name.GetStableHashCode());

    [Fact]
    public void The_stable_hash_is_case_sensitive() => Assert.NotEqual("Rope".GetStableHashCode(), "rope".GetStableHashCode());

    /// <summary>
    /// The second row has a letter that takes two bytes in UTF-8, so hashing the text in another
    /// encoding would change the result and fail here.
    /// </summary>
    [Theory]
    [InlineData("password", "salt")]
    [InlineData("şifre123", "ZavSaltkaptan")]
    [InlineData("", "")]
    public void The_password_hash_is_PBKDF2_HMAC_SHA1_as_40_hex_digits(string text, string salt)
    {
        var hash = Utils.PBKDF2Hash(text, salt);
        // SHA-1 yields 20 bytes, printed as 40 upper-case digits. A change of case would break
        // comparisons made on the text.
        Assert.Matches("^[0-9A-F]{40}$", hash);
        // The iteration count is part of the expected result. Changing it in Utils changes each
        // hash, so hashes made earlier would no longer match.
        Assert.Equal(IndependentPbkdf2Sha1(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(salt), 10000), hash);
    }

    /// <summary>
    /// Tests the helper below and not Utils. It anchors the comparison above, which would prove
    /// little if both implementations shared a mistake.
    /// </summary>
    [Fact]
    public void The_password_hash_matches_the_published_vector() =>
        // RFC 6070 gives 4b007901b765489abead49d926f721d065a429c1 for 4096 iterations; ours uses 10000.
        Assert.Equal("4B007901B765489ABEAD49D926F721D065A429C1",
            IndependentPbkdf2Sha1("password"u8.ToArray(), "salt"u8.ToArray(), 4096));

    /// <summary>PBKDF2 written out from its definition over HMAC-SHA1: one 20-byte block.</summary>
    static string IndependentPbkdf2Sha1(byte[] password, byte[] salt, int iterations)
    {
        using var hmac = new HMACSHA1(password);
        // The first round hashes the salt followed by the block number 1 as four big-endian bytes.
        // One block is enough because the wanted output is as long as one SHA-1 digest.
        var u = hmac.ComputeHash([.. salt, 0, 0, 0, 1]);
        var result = (byte[])u.Clone();
        // Starts at 1 because the HMAC above was already the first iteration, so 4096 iterations
        // mean 4095 turns here.
        for (var i = 1; i < iterations; i++)
        {
            // Each round hashes the previous round's output, not the accumulated result, and is
            // then folded into the result by XOR.
            u = hmac.ComputeHash(u);
            for (var j = 0; j < result.Length; j++) result[j] ^= u[j];
        }
        return Convert.ToHexString(result);
    }

    [Fact]
    public void Entities_closer_than_their_radii_are_at_distance_zero()
    {
        var world = new World(new WorldOptions { Preferences = Preferences.InMemory() });
        // Entered before the first Ship call, which creates scene objects without naming a world.
        using var scope = world.Enter();
        var a = Ship(Vector3.Zero, 2);
        var b = Ship(new Vector3(3, 0, 0), 2);
        var c = Ship(new Vector3(10, 0, 0), 2);
        // The centres are 3 apart and the radii add up to 4, so the plain difference would be -1.
        // The helper reports 0 for overlap.
        Assert.Equal(0f, Utils.ClosestDistance(a, b));
        // 10 between the centres less a radius of 2 on each side leaves 6.
        Assert.Equal(6f, Utils.ClosestDistance(a, c));
        // The sphere around x = 10 with radius 2 meets the line from the origin at x = 8.
        Assert.Equal(new Vector3(8, 0, 0), Utils.ClosestPoint(c, Vector3.Zero));
        // The point lies inside the sphere, 0.5 from its centre. The result is then the entity's
        // own position, not the queried point or a point on the surface.
        Assert.Equal(c.Transform.Position, Utils.ClosestPoint(c, new Vector3(9.5f, 0, 0)));
        // From x = 2, b is 1 away, a is 2 and c is 8. The winner sits in the middle of the list,
        // so taking the first or last entry would fail.
        Assert.Same(b.Transform, Utils.GetNearestTransform([c.Transform, b.Transform, a.Transform], new Vector3(2, 0, 0)));
        // An empty list gives null, which callers have to handle.
        Assert.Null(Utils.GetNearestTransform([], Vector3.Zero));
    }

    /// <summary>
    /// Gives the entity a sphere collider, whose radius supplies the extent that the distance
    /// assertions subtract. It must be called inside an entered world.
    /// </summary>
    static Transform Ship(Vector3 position, float radius)
    {
        var ship = new SceneObject("ship");
        ship.Transform.Position = position;
        ship.AddComponent<SphereCollider>().Radius = radius;
        return ship.Transform;
    }

    [Fact]
    public void The_pitch_is_clamped()
    {
        var pitched = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 80 * MathF.PI / 180);
        var clamped = Utils.ClampRotationAroundXAxis(pitched, -45, 45);
        // The helper returns a quaternion scaled so that W is 1, which makes X the tangent of half
        // the pitch. For 45 degrees X is about 0.414, and twice its arctangent gives the angle
        // back. The input of 80 degrees lies beyond the upper limit.
        Assert.Equal(45, 2 * MathF.Atan(clamped.X) * 180 / MathF.PI, 3);
        // With W at 1 and X not zero the result is not of unit length, which matters to code that
        // expects a normalised rotation.
        Assert.Equal(1, clamped.W);
    }

    /// <summary>
    /// Mixes the kinds of method the prefix search has to deal with: private instance methods, a
    /// public static one, and one whose name lacks the prefix and must not run.
    /// </summary>
    sealed class Hooked
    {
        public readonly List<string> calls = [];
        void Load_First(List<string> log) => log.Add("first");
        public static void Load_Second(List<string> log) => log.Add("second");
        public void Other(List<string> log) => log.Add("other");
        /// <summary>
        /// Reads an instance field, so the logged "third 0" shows that the call reached the object
        /// passed in.
        /// </summary>
        void Load_Third(List<string> log) => log.Add("third " + calls.Count);
    }

    [Fact]
    public void Hooks_run_in_declaration_order_and_are_collected_once()
    {
        var log = new List<string>();
        Utils.InvokeMany(typeof(Hooked), new Hooked(), "Load_", log);
        // "other" is absent because its name lacks the prefix. Reflection itself promises no order
        // of methods, so the order checked here is a rule that the helper has to keep.
        Assert.Equal(["first", "second", "third 0"], log);
        // The same object comes back for the same type and prefix, so callers share the list and
        // must not change it.
        Assert.Same(Utils.GetMethodsByPrefix(typeof(Hooked), "Load_"), Utils.GetMethodsByPrefix(typeof(Hooked), "Load_"));
        // A type without matching methods gives an empty result, not null, so it can be looped
        // over directly.
        Assert.Empty(Utils.GetMethodsByPrefix(typeof(Item), "ToolTip_"));
    }

    [Fact]
    public void Key_sets_scroll_and_pinch_read_the_world_input()
    {
        var world = new World(new WorldOptions { Preferences = Preferences.InMemory(), Clock = new Zav.Engine.Time.ManualClock() });
        var sim = new SimulatedInput();
        // The simulated source must be attached before frames run, since the helpers read the
        // input state of the entered world.
        InputState.Of(world).Source = sim;
        using var scope = world.Enter();
        KeyCode[] keys = [KeyCode.Q, KeyCode.E];

        sim.Press(KeyCode.E);
        sim.Scroll(-2);
        // Simulated presses and scrolls are read only after a frame has run.
        world.RunFrames(1);
        // Only E is pressed and Q is not, so one key of the set is enough. Down and held are both
        // true in the frame of the press.
        Assert.True(Utils.AnyKeyDown(keys) && Utils.AnyKeyPressed(keys) && !Utils.AnyKeyUp(keys));
        // No fingers are down yet, so the zoom comes from the wheel: a scroll of -2 reads as -1.
        Assert.Equal(-1f, Utils.GetZoomUniversal());

        sim.Release(KeyCode.E);
        sim.PutFinger(1, new Vector2(100, 100));
        sim.PutFinger(2, new Vector2(200, 100));
        world.RunFrames(1);
        Assert.True(Utils.AnyKeyUp(keys));
        // The fingers have just landed 100 apart. With no earlier distance to compare against, the
        // pinch is 0 and not 100.
        Assert.Equal(0f, Utils.GetPinch());
        sim.PutFinger(2, new Vector2(250, 100));
        world.RunFrames(1);
        // Moving the second finger from x = 200 to 250 widens the gap from 100 to 150. The zoom is
        // that change of 50, now taken from the pinch.
        Assert.Equal(50f, Utils.GetZoomUniversal());
    }

    [Fact]
    public void An_agent_off_every_mesh_stays_where_it_is()
    {
        var world = new World(new WorldOptions { Preferences = Preferences.InMemory() });
        using var scope = world.Enter();
        var ship = new SceneObject("agent");
        ship.Transform.Position = new Vector3(4, 0, 2);
        var agent = ship.AddComponent<Zav.Engine.Navigation.NavMeshAgent>();
        // This world has no navigation mesh, so no valid point exists near the target. The agent's
        // own position comes back, which makes moving there harmless.
        Assert.Equal(new Vector3(4, 0, 2), agent.NearestValidDestination(new Vector3(50, 0, 50)));
        agent.Velocity = Vector3.One;
        agent.ResetMovement();
        // Resetting clears the velocity as well as the path, so the agent does not drift on.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.HasPath);
        // The object has no renderers. Its bounds are then empty and lie at the origin, not at its
        // position of (4, 0, 2).
        Assert.Equal(new Zav.Engine.Mathematics.Bounds(Vector3.Zero, Vector3.Zero), Utils.CalculateBoundsForAllRenderers(ship));
    }
}

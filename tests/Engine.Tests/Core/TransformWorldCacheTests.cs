/*
 * Checks the world pose a Transform hands out against one rebuilt from local values and parents
 * alone. The random test alternates one step of Change with reads of about half the transforms, so
 * stale and fresh poses mix in one hierarchy. The other two tests cover a pose copied over one
 * already read, and position and rotation set in a single call. WorldMatrixOf and WorldRotationOf
 * climb the parent chain without asking for a world value, so a wrong kept pose cannot leak into
 * what is expected.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Tests.Core;

/// <summary>
/// The kept world pose against the pose worked out from the local ones by full matrix products,
/// figure for figure, while a hierarchy keeps moving: children at their parent's pose, poses with
/// zero and negative figures included.
/// </summary>
public class TransformWorldCacheTests
{
    [Theory]
    [InlineData(11UL)]
    [InlineData(12UL)]
    public void The_world_pose_is_the_one_the_locals_give_after_every_change(ulong seed)
    {
        var world = TestWorld.Create();
        var random = new DeterministicRandom(seed);
        using (world.Enter())
        {
            // ToList matters: left lazy, the query would create new scene objects each time it is
            // enumerated, and no change would carry over to the next step.
            var transforms = Enumerable.Range(0, 10).Select(i => new SceneObject($"t{i}").Transform).ToList();
            for (var change = 0; change < 2000; change++)
            {
                Change(transforms, random);
                // Read only some of them, so that some stay dirty while their parents are read again.
                foreach (var t in transforms.Where(_ => random.Value() < 0.5f))
                {
                    // Compared as bits, so a result that is merely close, or has 0 where -0 is
                    // expected, fails.
                    Assert.Equal(Bits(WorldMatrixOf(t)), Bits(t.LocalToWorldMatrix));
                    Assert.Equal(WorldRotationOf(t), t.Rotation);
                }
            }
        }
        world.Quit();
    }

    [Fact]
    public void A_pose_copied_onto_a_transform_already_read_is_the_one_read_after()
    {
        var world = TestWorld.Create();
        using (world.Enter())
        {
            var copy = new SceneObject("copy").Transform;
            copy.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
            // This read makes the transform work out its world matrix before the copy; without it
            // a CopyPoseFrom that leaves an old matrix in place would go unnoticed.
            _ = copy.LocalToWorldMatrix;
            var source = new SceneObject("source").Transform;
            source.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
            source.LocalScale = new Vector3(2, 1, 0.5f);
            source.LocalPosition = new Vector3(4, 5, 6);

            copy.CopyPoseFrom(source);

            // Neither transform has a parent, so the source's local matrix is the world matrix the
            // copy must show.
            Assert.Equal(Bits(WorldMatrixOf(source)), Bits(copy.LocalToWorldMatrix));
        }
        world.Quit();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Position_and_rotation_set_together_are_those_set_one_after_the_other_and_one_change(bool underParent)
    {
        var world = TestWorld.Create();
        using (world.Enter())
        {
            var parent = new SceneObject("parent").Transform;
            parent.LocalPosition = new Vector3(3, -2, 7);
            parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, -0.2f);
            // Uneven and partly negative scale makes the step from world to local values under
            // this parent a demanding one.
            parent.LocalScale = new Vector3(2, 1, -0.5f);
            var (apart, together) = (new SceneObject("apart").Transform, new SceneObject("together").Transform);
            if (underParent)
            {
                apart.SetParent(parent);
                together.SetParent(parent);
            }
            var changes = 0;
            // Subscribed after SetParent, so that parenting is not counted among the changes.
            together.Changed += _ => changes++;
            var (position, rotation) = (new Vector3(10, 1, -4), Quaternion.CreateFromYawPitchRoll(2.1f, 0, 0.3f));

            apart.Position = position;
            apart.Rotation = rotation;
            together.SetPositionAndRotation(position, rotation);

            Assert.Equal(1, changes);
            Assert.Equal(apart.LocalPosition, together.LocalPosition);
            Assert.Equal(apart.LocalRotation, together.LocalRotation);
            Assert.Equal(Bits(apart.LocalToWorldMatrix), Bits(together.LocalToWorldMatrix));
        }
        world.Quit();
    }

    static void Change(List<Transform> transforms, DeterministicRandom random)
    {
        // The index runs up to Count - 1, as Range leaves out its upper bound for whole numbers;
        // likewise the switch below gets 0 to 7, and 7 falls to the default case.
        var t = transforms[random.Range(0, transforms.Count)];
        switch (random.Range(0, 8))
        {
            case 0: t.LocalPosition = new Vector3(random.Range(-10f, 10f), random.Range(-10f, 10f), random.Range(-10f, 10f)); break;
            case 1: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Range(0f, 6f), random.Range(0f, 6f), random.Range(0f, 6f)); break;
            case 2: t.LocalScale = new Vector3(random.Range(0.5f, 2f), random.Range(0.5f, 2f), random.Range(0.5f, 2f)); break;
            case 3:
                var parent = transforms[random.Range(0, transforms.Count)];
                // A parent below t would close a loop, and the recursion in WorldMatrixOf would
                // not end. Keeping the world position or not is drawn at random, so both ways of
                // reparenting are covered.
                if (!parent.IsChildOf(t)) t.SetParent(parent, worldPositionStays: random.Value() < 0.5f);
                break;
            case 4: t.SetParent(null); break;
            case 5:
                // With no offset, turn or scale of its own, a child's world pose must equal its
                // parent's.
                t.LocalPosition = Vector3.Zero;
                t.LocalRotation = Quaternion.Identity;
                t.LocalScale = Vector3.One;
                break;
            case 6:
                t.LocalScale = new Vector3(-1, random.Range(0.5f, 2f), -random.Range(0.5f, 2f));
                // The -0f has its own bit pattern, so a shortcut that skips adding or multiplying
                // by zero can show up in the comparison.
                t.LocalPosition = new Vector3(-0f, random.Range(-10f, 10f), 0);
                break;
            // Goes in through world space, so under a parent the local position has to be derived
            // from the parent's pose.
            default: t.Position = new Vector3(random.Range(-10f, 10f), 0, random.Range(-10f, 10f)); break;
        }
    }

    /// <summary>
    /// Row-vector order: the local matrix stands left of the parent's. The grouping is local *
    /// (parent * (grandparent)), and since float products are not associative, another grouping
    /// could differ in the last bits.
    /// </summary>
    static Matrix4x4 WorldMatrixOf(Transform t) => t.Parent == null ? LocalMatrixOf(t) : LocalMatrixOf(t) * WorldMatrixOf(t.Parent);

    /// <summary>
    /// Scale, then turn, then move: with scale 2, no turn and an offset of 5, a point at 1 lands on
    /// 1 * 2 + 5 = 7.
    /// </summary>
    static Matrix4x4 LocalMatrixOf(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    /// <summary>
    /// Views the sixteen floats as integers: 0f becomes 0 but -0f becomes int.MinValue, which float
    /// equality would treat as the same.
    /// </summary>
    static int[] Bits(Matrix4x4 m) => System.Runtime.InteropServices.MemoryMarshal.Cast<Matrix4x4, int>(new[] { m }).ToArray();

    /// <summary>
    /// The parent's rotation stands on the left, the reverse of the matrix order, because a
    /// quaternion product applies its right factor first. The result is normalized at each level
    /// below the root, and a root's rotation is returned as it is.
    /// </summary>
    static Quaternion WorldRotationOf(Transform t) => t.Parent == null ? t.LocalRotation : Quaternion.Normalize(WorldRotationOf(t.Parent) * t.LocalRotation);
}

/*
 * Checks how object trees are copied, searched, destroyed, carried over a scene load and
 * re-parented. Many tests start from ShipTemplate, a Ship carrying a Cargo, with a Mast child that
 * holds an inactive Flag. Cargo's fields cover the cases a copy must tell apart: a plain value, a
 * list, a reference inside the tree and one outside it. Tests create objects inside world.Enter,
 * while frames and scene loads are run from outside it.
 */
using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.Tests.Core;

public class TemplateAndSceneTests
{
    sealed class Cargo : Behaviour
    {
        public int gold = 5;
        public List<int> crates = new();
        public Transform? mast;
        public SceneObject? outside;
        public bool awoke;
        protected internal override void Awake() => awoke = true;
    }

    /// <summary>
    /// Sets gold to 42 rather than the default 5, so a copy that only ran the field initializers
    /// would be noticed.
    /// </summary>
    static ObjectTemplate ShipTemplate() => ObjectTemplate.Build("Ship", root =>
    {
        var cargo = root.AddComponent<Cargo>();
        cargo.gold = 42;
        cargo.crates.Add(1);
        var mast = ObjectTemplate.AddChild(root, "Mast");
        mast.Transform.LocalPosition = new Vector3(0, 3, 0);
        ObjectTemplate.AddChild(mast, "Flag").SetActive(false);
        cargo.mast = mast.Transform;
    });

    [Fact]
    public void A_template_copy_is_named_with_Clone_placed_and_woken_with_its_own_state()
    {
        var template = ShipTemplate();
        // Building a template doesn't wake its behaviours; Awake comes with Instantiate, which is
        // why the copy below has awoke set.
        Assert.False(template.GetComponent<Cargo>()!.awoke);
        var world = TestWorld.Create();
        using var _ = world.Enter();

        var a = template.Instantiate(new Vector3(10, 0, 20), Quaternion.Identity);
        var b = template.Instantiate(new Vector3(-5, 0, 0), Quaternion.Identity);

        Assert.Equal("Ship(Clone)", a.Name);
        Assert.Equal(new Vector3(10, 0, 20), a.Transform.Position);
        // The mast keeps its local offset of (0, 3, 0), so it lands 3 above the place given for
        // the root.
        Assert.Equal(new Vector3(10, 3, 20), a.Transform.Find("Mast")!.Position);
        var cargoA = a.GetComponent<Cargo>()!;
        var cargoB = b.GetComponent<Cargo>()!;
        Assert.True(cargoA.awoke);
        Assert.Equal(42, cargoA.gold);
        Assert.Same(a.Transform.Find("Mast"), cargoA.mast); // references inside the tree point at the copy
        cargoA.crates.Add(2);
        Assert.Equal([1], cargoB.crates);                    // lists are copied, not shared
        Assert.Equal([1], template.GetComponent<Cargo>()!.crates);
        Assert.False(a.Transform.Find("Mast/Flag")!.SceneObject.ActiveSelf);
        Assert.NotEqual(a.GetComponent<Cargo>()!.InstanceId, template.GetComponent<Cargo>()!.InstanceId);
    }

    [Fact]
    public void A_live_object_copies_deeply_and_keeps_references_that_point_outside()
    {
        var world = TestWorld.Create();
        using var _ = world.Enter();
        var harbour = new SceneObject("Harbour");
        var original = new SceneObject("Boat");
        var cargo = original.AddComponent<Cargo>();
        cargo.outside = harbour;
        var parent = new SceneObject("Fleet");

        // Given a component, Instantiate copies the whole object it sits on and returns the
        // matching component of the copy.
        var copy = EngineObject.Instantiate(cargo, parent.Transform);

        Assert.Equal("Boat(Clone)", copy.SceneObject.Name);
        Assert.Same(harbour, copy.outside);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void Finds_reach_inactive_objects_only_when_asked()
    {
        var world = TestWorld.Create();
        using var _ = world.Enter();
        var ship = ShipTemplate().Instantiate();
        var flag = ship.Transform.Find("Mast/Flag")!.SceneObject;
        flag.AddComponent<Cargo>();

        Assert.Null(world.Scene.Find("Flag"));
        Assert.Same(flag, world.Scene.Find("Flag", includeInactive: true));
        Assert.Same(flag, world.Scene.Find("Ship(Clone)/Mast/Flag", includeInactive: true));
        Assert.Null(world.Scene.Find("Ship(Clone)/Mast/Flag"));
        Assert.Single(ship.GetComponentsInChildren<Cargo>());
        Assert.Equal(2, ship.GetComponentsInChildren<Cargo>(includeInactive: true).Length);
        // The list starts with two stale entries, so the comparison shows that the call replaces
        // the contents and doesn't append to them.
        var kept = new List<Cargo> { flag.GetComponent<Cargo>()!, flag.GetComponent<Cargo>()! };
        ship.GetComponentsInChildren(kept, includeInactive: true);
        Assert.Equal(ship.GetComponentsInChildren<Cargo>(includeInactive: true), kept);
        Assert.Single(world.Scene.FindObjectsOfType<Cargo>());
        Assert.Equal(2, world.Scene.FindObjectsOfType<Cargo>(includeInactive: true).Length);
        Assert.Same(flag.GetComponent<Cargo>(), flag.GetComponentInParent<Cargo>(includeInactive: true));
        // The mast has no Cargo of its own, so the search climbs on to the ship.
        Assert.Same(ship.GetComponent<Cargo>(), flag.Transform.Parent!.SceneObject.GetComponentInParent<Cargo>());
        Assert.Same(ship.Transform.Find("Mast"), ship.Transform.FindDeep("Mast"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_matching_component_is_the_first_of_the_full_list_and_the_walk_ends_there(bool includeInactive)
    {
        var world = TestWorld.Create();
        using var _ = world.Enter();
        var template = ShipTemplate();
        var ships = Enumerable.Range(0, 12).Select(_ => template.Instantiate()).ToList();
        // Gold repeats 0 to 3 across the ships, so most values have several candidates and order
        // matters. The changes below add an inactive, a disabled and a destroyed one. Gold 7 sits
        // only on an inactive flag, and 9 is nowhere.
        for (var i = 0; i < ships.Count; i++) ships[i].GetComponent<Cargo>()!.gold = i % 4;
        ships[1].SetActive(false);
        ships[2].GetComponent<Cargo>()!.Enabled = false;
        EngineObject.DestroyImmediate(ships[3]);
        ships[4].Transform.Find("Mast/Flag")!.SceneObject.AddComponent<Cargo>().gold = 7;

        var all = world.Scene.FindObjectsOfType<Cargo>(includeInactive);
        foreach (var gold in new[] { 0, 1, 2, 3, 7, 9 })
        {
            var asked = 0;
            var found = world.Scene.FindObjectOfType<Cargo>(c => { asked++; return c.gold == gold; }, includeInactive);
            Assert.Same(all.FirstOrDefault(c => c.gold == gold), found);
            // The predicate must be asked once per component up to the match: a match at index 2
            // takes 3 calls, and no match takes one call for each entry in the list.
            Assert.Equal(found == null ? all.Length : Array.IndexOf(all, found) + 1, asked);
        }
    }

    /// <summary>
    /// Each part names a direct child of the one before, so "Flag" alone fails on the ship although
    /// the flag exists deeper down. An empty path gives the ship itself. The flag is inactive and
    /// is found all the same.
    /// </summary>
    [Theory]
    [InlineData("Mast/Flag", "Flag")]
    [InlineData("/Mast//Flag/", "Flag")]
    [InlineData("Mast", "Mast")]
    [InlineData("", "Ship(Clone)")]
    [InlineData("Flag", null)]
    [InlineData("Mast/Fla", null)]
    [InlineData("Mast/Flag/Pole", null)]
    public void A_path_finds_by_whole_names_and_skips_empty_parts(string path, string? found)
    {
        var world = TestWorld.Create();
        using var _ = world.Enter();
        var ship = ShipTemplate().Instantiate();
        Assert.Equal(found, ship.Transform.Find(path)?.SceneObject.Name);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_or_the_delay()
    {
        var world = TestWorld.Create();
        SceneObject now, later;
        using (world.Enter())
        {
            now = new SceneObject("now");
            later = new SceneObject("later");
            EngineObject.Destroy(now);
            EngineObject.Destroy(later, 1.0);
            Assert.False(now == null); // still there until the frame ends
        }
        world.RunFrames(1, 0.5);
        // The variable still holds a reference; comparing a destroyed object with null gives true,
        // which Assert.Null would not see.
        Assert.True(now == null);
        Assert.False(later == null);
        // The delay of 1.0 isn't over after the first 0.5 frame; these two bring the time to 1.5.
        world.RunFrames(2, 0.5);
        Assert.True(later == null);
        Assert.Equal(0, world.Scene.ObjectCount);
    }

    [Fact]
    public void Loading_a_scene_keeps_only_objects_marked_to_stay()
    {
        var world = TestWorld.Create();
        var loaded = new List<string>();
        world.SceneLoaded += loaded.Add;
        // The loader makes its object with no Enter around LoadScene, so the load itself has to
        // make this world the current one.
        world.RegisterScene("Sea", _ => new SceneObject("Island"));
        SceneObject manager, junk;
        using (world.Enter())
        {
            manager = new SceneObject("Manager");
            EngineObject.KeepOnSceneLoad(manager);
            junk = new SceneObject("Junk");
        }

        world.LoadScene("Sea");

        Assert.False(manager == null);
        Assert.True(junk == null);
        Assert.NotNull(world.Scene.Find("Island"));
        Assert.Equal(["Sea"], loaded);
        Assert.Throws<ArgumentException>(() => world.LoadScene("Nowhere"));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_refuses_cycles()
    {
        var world = TestWorld.Create();
        using var _ = world.Enter();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Yaw = 90;
        var child = new SceneObject("child");
        child.Transform.Position = new Vector3(5, 0, 1);

        child.Transform.SetParent(parent.Transform);

        Assert.Equal(new Vector3(5, 0, 1), child.Transform.Position, new VectorComparer());
        // The child lies 1 along world Z from the parent. A yaw of 90 turns local -X to world +Z,
        // so the same point is (-1, 0, 0) in the parent's space.
        Assert.Equal(new Vector3(-1, 0, 0), child.Transform.LocalPosition, new VectorComparer());
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
        // The refused call left the tree as it was: the child is still the parent's first child
        // and not a root.
        Assert.Equal(0, child.Transform.GetSiblingIndex());
        Assert.DoesNotContain(child, world.Scene.RootObjects);
    }
}

/// <summary>
/// Compares positions within 0.0001, since rotation leaves small rounding errors that exact
/// equality would reject.
/// </summary>
sealed class VectorComparer : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
    /// <summary>
    /// Vectors that count as equal must share a hash, and with a tolerance only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

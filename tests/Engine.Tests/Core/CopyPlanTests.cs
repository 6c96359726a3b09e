/*
 * Builds one template whose components hold many kinds of field, copies it twice in the same
 * world, and checks the results. Fixture makes the tree and Fill sets the values; CopyBothWays
 * then returns the template, the object outside it, the compiled copy and the reflective one. One
 * test compares the two copies as a whole, others state the expected values by hand or check that
 * the template is untouched, and the last copies a type on several threads together. Expected
 * positions, such as the Mast at child 0, follow from the order in which Fixture adds things.
 */
using System.Numerics;
using System.Reflection;
using Zav.Engine.Core;

namespace Zav.Engine.Tests.Core;

/// <summary>
/// A template's copy made by the compiled per-type plans, held field by field against the copy made
/// the reflective way, over components with every kind of field a copy treats apart; and the rules
/// themselves on the same fixture, which the reflective copy shares.
/// </summary>
public class CopyPlanTests
{
    public enum Heading { North, East }

    /// <summary>
    /// Holds no references, so nothing in it needs remapping; a boxed one is shared with the copy,
    /// as boxedPlain shows.
    /// </summary>
    public struct Plain
    {
        public int count;
        public float weight;
        public Heading heading;
    }

    /// <summary>
    /// Cannot be copied as a block: crew has to be remapped into the copied tree and marks needs a
    /// list of its own, while label can be shared.
    /// </summary>
    public struct WithReferences
    {
        public Component? crew;
        public string? label;
        public List<int>? marks;
        public Plain plain;
    }

    /// <summary>
    /// Puts the references one struct deeper, so a copy has to descend through inner to reach crew
    /// and marks.
    /// </summary>
    public struct Nested
    {
        public WithReferences inner;
        public Transform? mast;
        public int[]? counts;
    }

    /// <summary>
    /// Its fields cannot be assigned after construction in ordinary code, yet a copy still has to
    /// hold the remapped Mast.
    /// </summary>
    public readonly struct Frozen(Transform? mast, int number)
    {
        public readonly Transform? Mast = mast;
        public readonly int Number = number;
    }

    /// <summary>Settings that copy themselves into the copy's own instance.</summary>
    public sealed class Settings : ICloneableField
    {
        public int speed;
        public readonly List<int> history = new();
        /// <summary>
        /// Takes speed and leaves history out, so a copied Settings keeps the list it was
        /// constructed with: a source with speed 12 and one history entry gives speed 12 and an
        /// empty history.
        /// </summary>
        public void CopyFrom(object source, CloneMap map) => speed = ((Settings)source).speed;
    }

    /// <summary>
    /// An ordinary class, neither engine object nor ICloneableField: the copy shares the instance,
    /// so its owner still points at the template's component.
    /// </summary>
    public class Note
    {
        public string text = "";
        public Component? owner;
    }

    /// <summary>
    /// A subclass of a list is shared with the copy, unlike a List itself, which is copied.
    /// </summary>
    public sealed class DerivedList : List<int>;

    /// <summary>
    /// Sorts downwards, so 1, 5, 3 is enumerated as 5, 3, 1; a copied set that lost its comparer
    /// would give 1, 3, 5.
    /// </summary>
    sealed class ReverseOrder : IComparer<int>
    {
        public static readonly ReverseOrder Instance = new();
        public int Compare(int x, int y) => y.CompareTo(x);
    }

    /// <summary>
    /// Keeps private fields in a base class. Reflection on Hold does not return them, so a copy
    /// finds them only by walking up the base types; Hidden lets the test read them.
    /// </summary>
    public class HoldBase : Behaviour
    {
        int hiddenGold;
        List<SceneObject?> hiddenObjects = new();
        protected readonly List<int> readonlyList = new();
        public void Stow(int gold, SceneObject? o) { hiddenGold = gold; hiddenObjects.Add(o); readonlyList.Add(gold); }
        public (int, List<SceneObject?>, List<int>) Hidden => (hiddenGold, hiddenObjects, readonlyList);
    }

    public sealed class Hold : HoldBase
    {
        public int gold;
        public double depth;
        public bool sealedDoors;
        public Heading heading;
        public string? title;
        public Plain plain;
        public Plain? maybePlain;
        public WithReferences withReferences;
        public WithReferences? maybeReferences;
        public Nested nested;
        public Frozen frozen;
        /// <summary>
        /// The readonly pair is filled through reflection in Fill, so a copy that skipped readonly
        /// fields would be left with 0 and null.
        /// </summary>
        public readonly int readonlyNumber;
        public readonly Transform? readonlyMast;
        public Vector3 spot;
        public (Transform? mast, int number) pair;

        public Transform? mast;
        public SceneObject? outside;
        public Component? self;
        public Behaviour? other;

        public int[]? numbers;
        public Component?[]? crew;
        public int[,]? grid;
        public Transform?[,]? posts;
        public int[][]? jagged;
        public WithReferences[]? referenceStructs;
        public object?[]? boxes;
        public Array? anyArray;

        public List<Component?> list = new();
        public HashSet<string> names = new();
        public SortedSet<int> ranks = new();
        public Queue<Transform> route = new();
        public Dictionary<Component, List<int>> byComponent = new();
        public OrderedDictionary<string, Transform?> ordered = new();
        public SortedDictionary<int, WithReferences> sortedEntries = new();
        public SortedList<string, int> sortedList = new();
        public List<List<Transform>> nestedLists = new();
        public Dictionary<(Component, int), int> structKeys = new();
        /// <summary>
        /// The component inside the pair is remapped because the pair is a list element; the one
        /// inside a structKeys key stays the template's.
        /// </summary>
        public List<KeyValuePair<Component, int>> pairs = new();

        public object? boxedPlain;
        public object? boxedReferences;
        public IList<Transform>? asInterface;
        public IEnumerable<int>? enumerable;
        public Note? note;
        public DerivedList derived = new();
        public Settings settings = new();
        /// <summary>
        /// Null in a newly constructed Hold, so the copy has no instance to copy into, and it ends
        /// up sharing the source's.
        /// </summary>
        public Settings? missingSettings;
        /// <summary>
        /// Declared as object, so only the value shows that it is an ICloneableField; the copy
        /// keeps its own instance and takes the speed.
        /// </summary>
        public object? settingsAsObject = new Settings();

        /// <summary>
        /// Left as the copy's own initializer made it: the 99 added to the template's list does not
        /// arrive.
        /// </summary>
        [NotCloned] public List<int> own = new();
        [NotCloned] public Random random = new();
        /// <summary>
        /// Delegates come out null in the copy, where a carried-over one would still act on the
        /// template's objects.
        /// </summary>
        public Action? callback;
        public Func<int>? query;
    }

    /// <summary>
    /// Sits two levels down on an inactive object and points back up the tree, so its references
    /// must be remapped to objects and components outside its own branch.
    /// </summary>
    public sealed class Flag : Component
    {
        public Hold? hold;
        public Transform? pole;
        public List<SceneObject> siblings = new();
    }

    /// <summary>
    /// Readonly fields cannot be assigned from Fill, so it sets them through these handles.
    /// </summary>
    static readonly FieldInfo readonlyNumber = typeof(Hold).GetField(nameof(Hold.readonlyNumber))!;
    static readonly FieldInfo readonlyMast = typeof(Hold).GetField(nameof(Hold.readonlyMast))!;

    /// <summary>
    /// The order of additions is relied on by the tests: Mast is child 0 and Crate child 1 of the
    /// root, Flag is child 0 of Mast, and the filled Hold comes before the second one in
    /// GetComponents.
    /// </summary>
    static ObjectTemplate Fixture(SceneObject outside) => ObjectTemplate.Build("Fixture", root =>
    {
        var hold = root.AddComponent<Hold>();
        var mast = ObjectTemplate.AddChild(root, "Mast");
        var flagObject = ObjectTemplate.AddChild(mast, "Flag");
        flagObject.SetActive(false);
        var flag = flagObject.AddComponent<Flag>();
        var crate = ObjectTemplate.AddChild(root, "Crate");
        var other = root.AddComponent<Hold>();
        Fill(hold, mast.Transform, crate, outside, other);
        (flag.hold, flag.pole, flag.siblings) = (hold, mast.Transform, [root, crate, outside]);
    });

    static void Fill(Hold hold, Transform mast, SceneObject crate, SceneObject outside, Hold other)
    {
        hold.Stow(17, crate);
        (hold.gold, hold.depth, hold.sealedDoors, hold.heading, hold.title) = (42, 3.5, true, Heading.East, "hold");
        hold.plain = new Plain { count = 3, weight = 1.5f, heading = Heading.East };
        hold.maybePlain = hold.plain;
        hold.withReferences = new WithReferences { crew = other, label = "bosun", marks = [1, 2], plain = hold.plain };
        // The struct is copied by value but marks is a reference, so this field, withReferences
        // and the later uses of it hold one and the same list.
        hold.maybeReferences = hold.withReferences with { crew = hold };
        hold.nested = new Nested { inner = hold.withReferences, mast = mast, counts = [4, 5] };
        hold.frozen = new Frozen(mast, 9);
        readonlyNumber.SetValue(hold, 77);
        readonlyMast.SetValue(hold, mast);
        hold.spot = new Vector3(1, 2, 3);
        (hold.mast, hold.outside, hold.self, hold.other) = (mast, outside, hold, other);

        hold.numbers = [1, 2, 3];
        hold.crew = [hold, other, null, outside.Transform];
        hold.grid = new[,] { { 1, 2 }, { 3, 4 } };
        hold.posts = new[,] { { mast, null }, { outside.Transform, crate.Transform } };
        hold.jagged = [[1], [2, 3]];
        hold.referenceStructs = [hold.withReferences, new WithReferences { crew = hold }];
        hold.boxes = [hold.plain, hold.withReferences, mast, "text", new List<Transform> { mast }];
        // Two elements starting at index 1, so the valid indices are 1 and 2. A copy has to keep
        // the lower bound, or reading index 1 would no longer give the first element.
        var offset = Array.CreateInstance(typeof(Transform), [2], [1]);
        offset.SetValue(mast, 1);
        hold.anyArray = offset;

        hold.list.AddRange([hold, null, other, outside.Transform]);
        // "MAIN" equals "Main" under this comparer and is dropped, leaving two names.
        hold.names = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "Main", "fore", "MAIN" };
        hold.ranks = new SortedSet<int>(ReverseOrder.Instance) { 1, 5, 3 };
        foreach (var t in new[] { mast, crate.Transform, outside.Transform }) hold.route.Enqueue(t);
        hold.byComponent[hold] = [1];
        hold.byComponent[outside.Transform] = [2];
        hold.ordered["z"] = mast;
        // Added after "z" on purpose: insertion order and alphabetical order differ, so a copy
        // that sorted the keys would be noticed.
        hold.ordered["a"] = outside.Transform;
        hold.sortedEntries[2] = hold.withReferences;
        // An entry with only null references, which the copy has to pass over without failing.
        hold.sortedEntries[1] = default;
        hold.sortedList = new SortedList<string, int>(StringComparer.Ordinal) { ["b"] = 2, ["A"] = 1 };
        hold.nestedLists.Add([mast, crate.Transform]);
        hold.structKeys[(hold, 1)] = 1;
        hold.pairs.Add(new(other, 2));
        hold.pair = (mast, 3);

        hold.boxedPlain = hold.plain;
        hold.boxedReferences = hold.withReferences;
        hold.asInterface = new List<Transform> { mast, outside.Transform };
        hold.enumerable = new HashSet<int> { 7 };
        hold.note = new Note { text = "shared", owner = hold };
        hold.derived.Add(1);
        hold.settings.speed = 12;
        hold.settings.history.Add(1);
        hold.missingSettings = new Settings { speed = 5 };
        ((Settings)hold.settingsAsObject!).speed = 8;

        hold.own.Add(99);
        hold.callback = () => { };
        hold.query = () => 1;
        other.gold = 1;
        // Closes a circle between the two Holds, so neither can be finished before the other
        // exists; remapping has to cope with references in both directions.
        other.list.Add(hold);
    }

    sealed class Copies
    {
        public required ObjectTemplate Template { get; init; }
        public required SceneObject Outside { get; init; }
        public required SceneObject Ours { get; init; }
        public required SceneObject Reference { get; init; }
    }

    /// <summary>
    /// Makes both copies in one world and under one inactive holder, so that they differ only in
    /// how they were copied. Outside belongs to no template, so references to it must come through
    /// unchanged.
    /// </summary>
    static Copies CopyBothWays(World world)
    {
        using (world.Enter())
        {
            var outside = new SceneObject("Outside");
            var template = Fixture(outside);
            var holder = new SceneObject("Holder");
            holder.SetActive(false);
            return new Copies
            {
                Template = template,
                Outside = outside,
                Ours = template.Instantiate(holder.Transform),
                Reference = ReflectiveTemplateCopy.Copy(template.Root, world, holder.Transform),
            };
        }
    }

    [Fact]
    public void The_compiled_copy_equals_the_reflective_copy_in_every_field_value_sharing_and_remapping()
    {
        var copies = CopyBothWays(TestWorld.Create());
        // Guards the comparison below against passing because it looked at too few fields.
        Assert.True(CopyComparison.CopiedFieldCount(copies.Template.Root) > 60);
        Assert.Empty(CopyComparison.Differences(copies.Template.Root, copies.Reference, copies.Ours));
    }

    /// <summary>
    /// States the rules with explicit values, so a mistake made by both ways of copying is caught
    /// as well.
    /// </summary>
    [Fact]
    public void A_copy_remaps_into_its_tree_copies_collections_and_shares_the_rest()
    {
        var copies = CopyBothWays(TestWorld.Create());
        var (source, copy) = (copies.Template.GetComponent<Hold>()!, copies.Ours.GetComponent<Hold>()!);
        var other = copies.Ours.GetComponents<Hold>()[1];
        var mast = copies.Ours.Transform.GetChild(0);
        var crate = copies.Ours.Transform.GetChild(1);

        Assert.Equal((42, 3.5, true, Heading.East, "hold", new Vector3(1, 2, 3)), (copy.gold, copy.depth, copy.sealedDoors, copy.heading, copy.title, copy.spot));
        Assert.Equal((17, 77), (copy.Hidden.Item1, copy.readonlyNumber));
        Assert.Equal([17], copy.Hidden.Item3);
        Assert.NotSame(source.Hidden.Item3, copy.Hidden.Item3);
        // Covers remapping in a private list of the base class: the template's crate has become
        // the copy's crate.
        Assert.Same(crate.SceneObject, Assert.Single(copy.Hidden.Item2));
        Assert.Same(mast, copy.readonlyMast);
        Assert.Equal((mast, copies.Outside, (Component)copy, (Behaviour)other), (copy.mast, copy.outside, copy.self, copy.other));
        Assert.Equal((other, mast, mast, copy), (copy.withReferences.crew, copy.nested.mast, copy.frozen.Mast, copy.maybeReferences!.Value.crew));
        Assert.NotSame(source.withReferences.marks, copy.withReferences.marks);
        Assert.Equal(source.nested.counts, copy.nested.counts);
        // Equal contents in a different array: copied, not shared.
        Assert.NotSame(source.nested.counts, copy.nested.counts);

        Assert.Equal<Component?>([copy, other, null, copies.Outside.Transform], copy.crew!);
        Assert.Equal(mast, copy.posts![0, 0]);
        Assert.Equal(crate, copy.posts[1, 1]);
        Assert.Equal(mast, copy.anyArray!.GetValue(1));
        Assert.NotSame(source.jagged![1], copy.jagged![1]);
        Assert.Equal(copy, copy.referenceStructs![1].crew);
        Assert.Same(mast, copy.boxes![2]);
        Assert.Equal([mast], (List<Transform>)copy.boxes[4]!);

        Assert.Equal<Component?>([copy, null, other, copies.Outside.Transform], copy.list);
        Assert.Same(StringComparer.OrdinalIgnoreCase, copy.names.Comparer);
        Assert.Equal(["Main", "fore"], copy.names);
        Assert.Equal([5, 3, 1], copy.ranks);
        Assert.Equal([mast, crate, copies.Outside.Transform], copy.route);
        // Keys are remapped too, and the lookup by the new key on the next line works only if the
        // entries were hashed again under it.
        Assert.Equal([copy, copies.Outside.Transform], copy.byComponent.Keys);
        Assert.NotSame(source.byComponent[source], copy.byComponent[copy]);
        Assert.Equal([("z", mast), ("a", copies.Outside.Transform)], copy.ordered.Select(e => (e.Key, e.Value!)));
        Assert.Equal(other, copy.sortedEntries[2].crew);
        Assert.Same(StringComparer.Ordinal, copy.sortedList.Comparer);
        Assert.Equal([mast, crate], Assert.Single(copy.nestedLists));
        // A struct key is kept as it is: only engine objects are remapped as keys.
        Assert.Equal(source, Assert.Single(copy.structKeys.Keys).Item1);
        Assert.Equal((other, 2), (Assert.Single(copy.pairs).Key, copy.pairs[0].Value));
        Assert.Equal((mast, 3), copy.pair);

        // The two boxes are treated differently by content: one without references stays shared,
        // one with a component inside gets a new box.
        Assert.Same(source.boxedPlain, copy.boxedPlain);
        Assert.Equal(other, ((WithReferences)copy.boxedReferences!).crew);
        Assert.Equal([mast, copies.Outside.Transform], copy.asInterface!);
        // Declared as an interface, but copied by the set it actually holds.
        Assert.NotSame(source.enumerable, copy.enumerable);
        Assert.Same(source.note, copy.note);
        Assert.Same(source.derived, copy.derived);
        Assert.Same(source.missingSettings, copy.missingSettings);
        Assert.Equal(8, ((Settings)copy.settingsAsObject!).speed);
        Assert.NotSame(source.settingsAsObject, copy.settingsAsObject);
        Assert.Equal((12, 0), (copy.settings.speed, copy.settings.history.Count));
        Assert.NotSame(source.settings, copy.settings);

        Assert.Empty(copy.own);
        Assert.NotSame(source.random, copy.random);
        Assert.Null(copy.callback);
        Assert.Null(copy.query);

        var flag = mast.GetChild(0).SceneObject.GetComponent<Flag>()!;
        Assert.Equal((copy, mast), (flag.hold, flag.pole));
        Assert.Equal([copies.Ours, crate.SceneObject, copies.Outside], flag.siblings);
    }

    /// <summary>
    /// A boxed struct is an object, so remapping inside the template's box instead of a new one
    /// would change the template. Both boxes must still name the template's second Hold after two
    /// copies.
    /// </summary>
    [Fact]
    public void Copying_leaves_the_template_as_it_was_boxes_included()
    {
        var copies = CopyBothWays(TestWorld.Create());
        var source = copies.Template.GetComponent<Hold>()!;
        var other = copies.Template.Root.GetComponents<Hold>()[1];
        Assert.Equal(other, ((WithReferences)source.boxedReferences!).crew);
        Assert.Equal(other, ((WithReferences)source.boxes![1]!).crew);
        Assert.Equal(source, source.self);
        Assert.Equal([source], other.list);
    }

    /// <summary>Types copied here only, so their plans are first made by worlds on several threads at once.</summary>
    public sealed class Crowded : Behaviour
    {
        public List<Transform> masts = new();
        public Dictionary<string, Transform> byName = new();
        public Crowded? partner;
    }

    [Fact]
    public void Worlds_on_several_threads_make_the_same_copies_while_the_plans_are_first_made()
    {
        const int threads = 8;
        var template = ObjectTemplate.Build("Crowded", root =>
        {
            var first = root.AddComponent<Crowded>();
            var mast = ObjectTemplate.AddChild(root, "Mast").Transform;
            first.masts.Add(mast);
            first.byName["main"] = mast;
            first.partner = ObjectTemplate.AddChild(root, "Partner").AddComponent<Crowded>();
        });
        // Counts the workers only, since each signals once and the test thread does not take part.
        // They are released together, so they race to make the plans.
        using var start = new Barrier(threads);
        var results = new List<string>[threads];
        // Each thread writes only the array slot of its own index, so no lock is needed; Join
        // makes the results visible here.
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() => results[i] = CopyInOwnWorld(template, "crowded-" + i, start))).ToList();
        workers.ForEach(w => w.Start());
        // Waits only after all have been started: the first worker cannot pass the barrier before
        // the last one arrives.
        workers.ForEach(w => w.Join());
        Assert.All(results, Assert.Empty);
    }

    static List<string> CopyInOwnWorld(ObjectTemplate template, string name, Barrier start)
    {
        // The world is made before the barrier, so its setup does not spread out the copies that
        // are meant to collide.
        var world = TestWorld.Create(name);
        start.SignalAndWait();
        SceneObject ours, reference;
        using (world.Enter())
        {
            var holder = new SceneObject("Holder");
            holder.SetActive(false);
            ours = template.Instantiate(holder.Transform);
            reference = ReflectiveTemplateCopy.Copy(template.Root, world, holder.Transform);
        }
        var differences = CopyComparison.Differences(template.Root, reference, ours);
        // Partner is child 1 because Mast was added first. This check does not lean on the
        // reflective copy, so it also catches a reference both left pointing at the template.
        if (ours.GetComponent<Crowded>()!.partner != ours.Transform.GetChild(1).SceneObject.GetComponent<Crowded>()) differences.Add("partner not remapped");
        return differences;
    }
}

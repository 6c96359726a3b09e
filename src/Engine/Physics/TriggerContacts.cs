using Zav.Engine.Core;

namespace Zav.Engine.Physics;

/// <summary>
/// Finds the touching trigger pairs at each fixed step and reports enter, stay and exit.
/// <para>
/// A pair fires when at least one of the two colliders is a trigger, at least one belongs to a
/// rigid body (kinematic or not) or is a character controller, the two do not share a body,
/// collisions between them are not ignored, the layers allow the contact (<see cref="ContactFilter"/>; the layers and
/// the shared body are asked by the sweep on the boxes) and the shapes overlap. A shape whose box
/// lies inside an upright box touches it without a shape test, as the shape test itself decides, and
/// a ball clearly in or out of an upright box (beyond a rounding margin) is told on the boxes.
/// Two triggers fire too (a ship's trigger body inside a safe zone). Pairs of colliders without any
/// body never fire: nothing moves them against each other.
/// </para>
/// <para>
/// Within a step, exits come first (in the order the step before found the pairs), then enters and
/// stays in the order the pairs are found: a sweep along x over the boxes sorted by their lower x,
/// then by enabling order (<see cref="TriggerSweep"/>, which keeps them sorted from step to step and
/// looks only at boxes near in z as well). A step's pairs come sorted by the places of their boxes
/// in the sweep, and each box keeps the place it had then, so the next step tells a stay from an
/// enter by the two boxes' places before (<see cref="TriggerPair.First"/>), mostly just after the
/// last pair it found again, without a table of every pair. Each collider's
/// <see cref="TriggerEntry"/> keeps its objects' listeners, so an event does not search the components.
/// </para>
/// <para>
/// A step reads only the colliders that told their entries of a change since the step before
/// (<see cref="TriggerEntry.Moved"/>, <see cref="TriggerEntry.Changed"/>): the sweep keeps the
/// others' boxes as they were, so colliders at rest (islands, zones, bodies that stay) cost nothing,
/// and a pair of two of them touches as it did in the step before, without looking at their shapes,
/// while the ignored pairs and the layer table are as then.
/// </para>
/// <para>
/// A step in which nothing the pairs depend on changed (the same colliders, none moved or
/// reshaped, the same bodies, layers, flags, ignored pairs and layer table: a frame's second fixed
/// step when nothing moves between steps) finds the step before's pairs again, in their order, all
/// as stays, without sorting, sweeping or testing a shape (the bands change no pair).
/// </para>
/// </summary>
internal sealed class TriggerContacts
{
    /// <summary>Step ids are unique over every scene, so an entry's mark cannot be mistaken for another scene's.</summary>
    static long lastStepId;

    /// <summary>Colliders and bodies destroyed so far, in any world (<see cref="Destroyed"/>).</summary>
    static int destroyed;
    /// <summary><see cref="destroyed"/> when the step began gathering.</summary>
    int destroyedBefore;

    readonly PhysicsScene scene;
    readonly World world;
    readonly TriggerSweep sweep = new();
    TriggerPair[] current = new TriggerPair[64];
    int currentCount;
    /// <summary>The sweep's entries by place when the step before's pairs were found.</summary>
    TriggerEntry[] currentEntries = [];
    int currentEntriesCount;
    TriggerPair[] next = new TriggerPair[64];
    int nextCount;
    /// <summary>Where in the step before's pairs the next found pair is looked for first.</summary>
    int resumeAt;
    readonly List<TriggerEntry> changed = new();
    readonly List<TriggerEntry> newcomers = new();
    long step;
    // What the step before's pairs were found with, beside what each entry keeps.
    int ignoredVersion = -1, layersVersion = -1;
    /// <summary>The places among the pairs of those of which a side hears stays, noted at a version of the component lists (-1: none).</summary>
    int[] heardStays = new int[64];
    int heardStaysCount;
    int heardStaysVersion = -1;
    /// <summary>
    /// Full steps since the last that repeated the pairs. A scene that moves at every step (or a
    /// world stepping once a frame) repeats none, and past a few such steps the heard stays are no
    /// longer noted, as nothing would read them.
    /// </summary>
    int fullStepsInARow;
    const int NoteStaysWithin = 4;
    /// <summary>How many pairs ahead of its delivery a pair's entries are fetched.</summary>
    const int PrefetchAhead = 8;

    public TriggerContacts(PhysicsScene scene)
    {
        this.scene = scene;
        world = scene.World;
    }

    public int Count => currentCount;

    /// <summary>The colliders the last step gathered again (those that told it of a change).</summary>
    public int GatheredCount { get; private set; }

    /// <summary>The pairs whose shapes the last step tested.</summary>
    public int ShapeTestCount { get; private set; }

    /// <summary>The pairs on an island the steps so far knew touching or apart without a shape test.</summary>
    public long IslandAnswersKept { get; private set; }

    /// <summary>The steps so far that found the step before's pairs again without looking.</summary>
    public long RepeatedSteps { get; private set; }

    public void Step()
    {
        step = Interlocked.Increment(ref lastStepId);
        destroyedBefore = Volatile.Read(ref destroyed);
        var gatheredAsBefore = Gather();
        var sceneAsBefore = SceneAsBefore();
        var repeated = gatheredAsBefore && sceneAsBefore;
        fullStepsInARow = repeated ? 0 : fullStepsInARow + 1;
        if (repeated) RepeatPairs();
        else
        {
            sweep.Sort();
            sweep.FindCandidates(scene.BroadPhaseCellSize, scene.LayerCollisions, sceneAsBefore);
            TestCandidates();
        }
        ReportExits();
        if (repeated && heardStaysVersion == world.ComponentListsVersion) ReportHeardStays();
        else ReportTouching(noteStays: fullStepsInARow <= NoteStaysWithin);
        KeepFound();
    }

    /// <summary>
    /// A collider or a body was destroyed, in any world: until the next step, events are handed the
    /// careful way, which asks each collider and body whether it is destroyed.
    /// </summary>
    public static void Destroyed() => Interlocked.Increment(ref destroyed);

    /// <summary>An entry asks to be gathered again at the next step.</summary>
    public void Waits(TriggerEntry entry) => changed.Add(entry);

    /// <summary>
    /// Gathers the entries on the changed list: those that take part come into the sweep or have
    /// their boxes taken again, the others leave it; the sweep keeps the rest as the step before
    /// left them. True when every gathered one is as the step before swept it and none came or went.
    /// </summary>
    bool Gather()
    {
        sweep.Round();
        ReadAhead();
        var same = true;
        GatheredCount = changed.Count;
        // No listener runs while gathering, so the list does not grow meanwhile.
        for (var i = 0; i < changed.Count; i++)
        {
            var entry = changed[i];
            var what = entry.Waiting;
            entry.Taken();
            // In the sweep and only moved: it still takes part (leaving would have told it more).
            if (what == TriggerEntry.Pending.Shape && entry.SweepIndex >= 0)
            {
                same &= entry.Gather(scene, step, what);
                sweep.RefreshShape(entry);
                continue;
            }
            var c = entry.Collider;
            var takesPart = c.IsActiveAndEnabled && c.MakesContacts && c.BroadPhase.Member;
            if (!takesPart)
            {
                if (entry.SweepIndex < 0) continue;
                sweep.Remove(entry);
                same = false;
                continue;
            }
            if (entry.SweepIndex < 0)
            {
                entry.Gather(scene, step, TriggerEntry.Pending.All);
                newcomers.Add(entry);
                same = false;
                continue;
            }
            same &= entry.Gather(scene, step, what);
            sweep.Refresh(entry);
        }
        changed.Clear();
        if (newcomers.Count == 0) return same;
        sweep.CloseGaps();
        foreach (var entry in newcomers) sweep.Add(entry);
        newcomers.Clear();
        return same;
    }

    /// <summary>
    /// On a busy server the changed colliders, their objects and transforms lie all over the heap,
    /// and the rest of the frame has pushed them out of the caches: gathering one waits on memory
    /// several times over, one wait after another. A first short pass reads a figure of each
    /// collider's transform, which lets the processor wait for many colliders at once; the
    /// gathering pass then finds them near.
    /// </summary>
    void ReadAhead()
    {
        var sum = 0f;
        for (var i = 0; i < changed.Count; i++)
        {
            var entry = changed[i];
            sum += entry.Collider.ReadShapeAhead();
        }
        readAheadSum = sum;
    }

    /// <summary>Keeps the read-ahead figures from being left out as unused.</summary>
    float readAheadSum;

    /// <summary>Whether the scene's side of the pairs is as the step before found them; notes it for the next step.</summary>
    bool SceneAsBefore()
    {
        var same = ignoredVersion == scene.IgnoredPairsVersion && layersVersion == scene.LayerCollisions.Version;
        (ignoredVersion, layersVersion) = (scene.IgnoredPairsVersion, scene.LayerCollisions.Version);
        return same;
    }

    /// <summary>The step before's pairs again, in their order, each a stay (the shapes, and so the sweep's candidates, are as then).</summary>
    void RepeatPairs()
    {
        nextCount = 0;
        if (next.Length < currentCount) Array.Resize(ref next, current.Length);
        for (var i = 0; i < currentCount; i++)
        {
            ref var pair = ref current[i];
            pair.Continues = true;
            next[nextCount++] = new TriggerPair { First = pair.First, Second = pair.Second, FirstIsLower = pair.FirstIsLower, Stays = true };
        }
        ShapeTestCount = 0;
        RepeatedSteps++;
    }

    void TestCandidates()
    {
        nextCount = 0;
        resumeAt = 0;
        var shapeTests = 0;
        foreach (var candidate in sweep.Candidates)
        {
            if (candidate.Ignores && sweep[candidate.First].Ignores(sweep[candidate.Second], ignoredVersion)) continue;
            int before;
            if (candidate.Touches) before = StepBefore(candidate.First, candidate.Second);
            else if (candidate.AsBefore)
            {
                // Neither shape changed and the step before asked the same of the pair (its layers,
                // bodies and ignored pairs are as then): it touches as it did then.
                before = StepBefore(candidate.First, candidate.Second);
                if (before < 0) continue;
            }
            else
            {
                if (!ShapesTouch(sweep[candidate.First], sweep[candidate.Second], ref shapeTests)) continue;
                before = StepBefore(candidate.First, candidate.Second);
            }
            Touching(candidate, before);
        }
        ShapeTestCount = shapeTests;
    }

    /// <summary>
    /// The shape test of a pair, but for a ball or box by an island still within its last clear
    /// answer there (<see cref="IslandHold"/>), which is the answer without one; a test that finds
    /// such an answer keeps it. An island is a polygon collider, the other side a convex shape.
    /// </summary>
    bool ShapesTouch(TriggerEntry a, TriggerEntry b, ref int shapeTests)
    {
        var island = a.Collider is PolygonCollider ? a : b.Collider is PolygonCollider ? b : null;
        var mover = ReferenceEquals(island, a) ? b : a;
        if (island is not null && mover.OnIsland is { } held && held.Holds(island, mover.Shape))
        {
            IslandAnswersKept++;
            return held.Touching;
        }
        shapeTests++;
        var touches = ShapeOverlap.Overlaps(a.Shape, b.Shape, out var hold);
        if (island is not null && hold > 0) (mover.OnIsland ??= new IslandHold()).Keep(island, mover.Shape, hold, touches);
        return touches;
    }

    void Touching(in TriggerSweep.Candidate c, int before)
    {
        if (nextCount == next.Length) Array.Resize(ref next, next.Length * 2);
        next[nextCount++] = new TriggerPair { First = c.First, Second = c.Second, FirstIsLower = c.FirstIsLower, Stays = before >= 0 };
    }

    /// <summary>
    /// The index among the step before's pairs of the pair of the boxes now at the two places, or
    /// -1; marks it as found again. Pairs mostly come in the order the step before found them, so
    /// the one after the last found is asked first, then those near it.
    /// </summary>
    int StepBefore(int place, int otherPlace)
    {
        var p = sweep.PlaceBefore(place);
        var q = sweep.PlaceBefore(otherPlace);
        if (p < 0 || q < 0) return -1;
        var key = p < q ? TriggerPair.KeyOf(p, q) : TriggerPair.KeyOf(q, p);
        var before = resumeAt < currentCount && current[resumeAt].Key == key ? resumeAt : FindBefore(key);
        if (before < 0) return -1;
        current[before].Continues = true;
        resumeAt = before + 1;
        return before;
    }

    /// <summary>
    /// The step before's pair with the key, or -1: the pairs are sorted by it, and a pair not found
    /// where the last one left off mostly lies a few places from there, so the search gallops out
    /// from that place towards the key before halving the range it closed in.
    /// </summary>
    int FindBefore(long key)
    {
        var start = resumeAt;
        int low, high;
        if (start < currentCount && current[start].Key < key)
        {
            var reach = 1;
            while (start + reach < currentCount && current[start + reach].Key < key) reach *= 2;
            (low, high) = (start + reach / 2 + 1, System.Math.Min(start + reach, currentCount));
        }
        else
        {
            var reach = 1;
            while (start - reach >= 0 && current[start - reach].Key >= key) reach *= 2;
            (low, high) = (System.Math.Max(start - reach + 1, 0), start - reach / 2);
        }
        // The first pair at or after the key lies in [low, high].
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (current[middle].Key < key) low = middle + 1;
            else high = middle;
        }
        return low < currentCount && current[low].Key == key ? low : -1;
    }

    void KeepFound()
    {
        currentEntriesCount = sweep.CopyEntries(ref currentEntries, currentEntriesCount);
        (current, next) = (next, current);
        currentCount = nextCount;
        nextCount = 0;
    }

    // ---- events ----

    /// <summary>The loops that hand events, for going on after a listener that threw (<see cref="Guarded"/>).</summary>
    enum Telling { Exits, Touching, HeardStays }

    /// <summary>The index in its loop of the pair being told.</summary>
    int tellingAt;
    /// <summary>The world's component lists' version when the loop of enters and stays began.</summary>
    int tellingVersion;

    void ReportExits() => Guarded(Telling.Exits, 0, noteStays: false);

    /// <summary>
    /// Enters and stays of every pair. With noteStays, notes the pairs of which a side hears stays
    /// (<see cref="heardStays"/>), kept when no listener changed any object's components meanwhile.
    /// </summary>
    void ReportTouching(bool noteStays) => Guarded(Telling.Touching, 0, noteStays);

    /// <summary>
    /// A step that repeats the step before's pairs while the component lists are as then: a pair of
    /// which no side hears stays would hand nothing to anyone, so only the noted pairs are told. A
    /// listener that changes some object's components leaves the rest of the pairs to be told in full.
    /// </summary>
    void ReportHeardStays() => Guarded(Telling.HeardStays, 0, noteStays: false);

    /// <summary>
    /// Runs a loop of events from a pair on. The listeners' calls catch nothing, so that the loop
    /// keeps its figures in registers. When one throws, it is logged as a plain loop over the
    /// components logs it, the components after it on its object and its body's object hear the
    /// event as they would have, and the loop goes on with the pair's other side or the next pair;
    /// the stays heard are then not noted for this step. What no listener threw is not caught.
    /// </summary>
    void Guarded(Telling loop, int from, bool noteStays)
    {
        if (loop == Telling.Touching) StartTouching();
        var skipFirst = false;
        while (true)
        {
            try
            {
                switch (loop)
                {
                    case Telling.Exits:
                        TellExits(from, skipFirst);
                        return;
                    case Telling.Touching:
                        TellTouching(from, skipFirst, noteStays);
                        if (noteStays && world.ComponentListsVersion == tellingVersion) heardStaysVersion = tellingVersion;
                        return;
                    default:
                        from = TellHeardStays(from, skipFirst);
                        if (from < 0) return;
                        (loop, skipFirst, noteStays) = (Telling.Touching, false, false);
                        StartTouching();
                        continue;
                }
            }
            catch (Exception e) when (ListenerThrew(loop))
            {
                noteStays = false;
                (from, skipFirst) = GoOnAfter(e, loop);
            }
        }
    }

    void StartTouching()
    {
        tellingVersion = world.ComponentListsVersion;
        heardStaysCount = 0;
        heardStaysVersion = -1;
    }

    void TellExits(int from, bool skipFirst)
    {
        for (var i = from; i < currentCount; i++, skipFirst = false)
        {
            tellingAt = i;
            ref var pair = ref current[i];
            if (pair.Continues) continue;
            var (a, b) = (pair.A(currentEntries), pair.B(currentEntries));
            if (!skipFirst) Deliver(a, a.BodyFoundBefore(step), b.Collider, TriggerDelivery.Kind.Exit);
            Deliver(b, b.BodyFoundBefore(step), a.Collider, TriggerDelivery.Kind.Exit);
        }
    }

    void TellTouching(int from, bool skipFirst, bool noteStays)
    {
        var version = tellingVersion;
        var entries = sweep.Entries;
        for (var i = from; i < nextCount; i++, skipFirst = false)
        {
            tellingAt = i;
            if (i + PrefetchAhead < nextCount) Prefetch(entries, next[i + PrefetchAhead]);
            ref var pair = ref next[i];
            var kind = pair.Stays ? TriggerDelivery.Kind.Stay : TriggerDelivery.Kind.Enter;
            var (a, b) = (pair.A(entries), pair.B(entries));
            if (!skipFirst) Deliver(a, a.Body, b.Collider, kind);
            Deliver(b, b.Body, a.Collider, kind);
            if (noteStays && (HearsStays(a, version) || HearsStays(b, version))) NoteHeardStay(i);
        }
    }

    /// <summary>The noted pairs' stays from the one at the index on; the place among all pairs to tell in full from, or -1 when done.</summary>
    int TellHeardStays(int from, bool skipFirst)
    {
        var version = heardStaysVersion;
        // Going on after a pair whose listener threw: it may have changed some object's components.
        if (from > 0 && !skipFirst && world.ComponentListsVersion != version) return heardStays[from - 1] + 1;
        var entries = sweep.Entries;
        for (var k = from; k < heardStaysCount; k++, skipFirst = false)
        {
            tellingAt = k;
            if (k + PrefetchAhead < heardStaysCount) Prefetch(entries, next[heardStays[k + PrefetchAhead]]);
            ref var pair = ref next[heardStays[k]];
            var (a, b) = (pair.A(entries), pair.B(entries));
            if (!skipFirst) Deliver(a, a.Body, b.Collider, TriggerDelivery.Kind.Stay);
            Deliver(b, b.Body, a.Collider, TriggerDelivery.Kind.Stay);
            if (world.ComponentListsVersion != version) return heardStays[k] + 1;
        }
        return -1;
    }

    /// <summary>The pair being told in the loop, its two entries and the event's kind.</summary>
    (TriggerEntry a, TriggerEntry b, TriggerDelivery.Kind kind) TellingPair(Telling loop)
    {
        if (loop == Telling.Exits)
        {
            ref var exit = ref current[tellingAt];
            return (exit.A(currentEntries), exit.B(currentEntries), TriggerDelivery.Kind.Exit);
        }
        ref var pair = ref next[loop == Telling.HeardStays ? heardStays[tellingAt] : tellingAt];
        var kind = loop == Telling.HeardStays || pair.Stays ? TriggerDelivery.Kind.Stay : TriggerDelivery.Kind.Enter;
        return (pair.A(sweep.Entries), pair.B(sweep.Entries), kind);
    }

    /// <summary>Whether one of the listeners of the pair being told threw (a filter: it changes nothing).</summary>
    bool ListenerThrew(Telling loop)
    {
        var (a, b, _) = TellingPair(loop);
        return a.OwnListeners.Threw || a.BodyListeners.Threw || b.OwnListeners.Threw || b.BodyListeners.Threw;
    }

    /// <summary>
    /// After a listener of the pair being told threw: logs it, hands the event to the components
    /// after it on its object and, when it was the collider's own object's, to its body's object,
    /// as a plain loop would; returns where the loop goes on (the other side of the pair, or the next pair).
    /// </summary>
    (int from, bool skipFirst) GoOnAfter(Exception e, Telling loop)
    {
        var (a, b, kind) = TellingPair(loop);
        var first = a.OwnListeners.Threw || a.BodyListeners.Threw;
        var (self, other) = first ? (a, b.Collider) : (b, a.Collider);
        var ownThrew = self.OwnListeners.Threw;
        var (target, behaviour, position) = ownThrew ? self.OwnListeners.TakeThrown() : self.BodyListeners.TakeThrown();
        TriggerDelivery.LogThrown(e, target, behaviour, kind);
        TriggerDelivery.From(target, position + 1, other, kind);
        var body = loop == Telling.Exits ? self.BodyFoundBefore(step) : self.Body;
        if (ownThrew && body is { IsDestroyed: false } && !ReferenceEquals(body.SceneObject, target))
            TriggerDelivery.From(body.SceneObject, 0, other, kind);
        return first ? (tellingAt, true) : (tellingAt + 1, false);
    }

    /// <summary>
    /// The entries of a pair some turns ahead: the pairs' entries lie all over the heap, and the
    /// delivery of one pair would otherwise wait on them one after another. Three lines reach the
    /// fields an event reads.
    /// </summary>
    static void Prefetch(TriggerEntry[] entries, in TriggerPair pair)
    {
        CacheHint.PrefetchTarget(ref entries[pair.Second], 3);
        CacheHint.PrefetchTarget(ref entries[pair.First], 3);
    }

    /// <summary>Whether the entry may hear a stay: its listeners are not known at the version, or one of them writes stays.</summary>
    static bool HearsStays(TriggerEntry entry, int version) =>
        !entry.HeardAt(version, entry.Body) || (entry.HeardCallbacks & TriggerCallbacks.Stay) != 0;

    void NoteHeardStay(int index)
    {
        if (heardStaysCount == heardStays.Length) Array.Resize(ref heardStays, heardStays.Length * 2);
        heardStays[heardStaysCount++] = index;
    }

    /// <summary>
    /// Hands the event to the collider's listeners and its body's. An entry known to have none that
    /// hears it (most stays) is passed over without reading the collider or the objects; the
    /// listeners found while handing it are noted for that, unless a listener changed some object's components.
    /// </summary>
    void Deliver(TriggerEntry self, Rigidbody? body, Collider other, TriggerDelivery.Kind kind)
    {
        var version = world.ComponentListsVersion;
        var noted = self.HeardAt(version, body);
        if (noted && (self.HeardCallbacks & TriggerCallbacks.Bit(kind)) == 0) return;
        // An exit's collider may have been destroyed before the step: only enters and stays come from the sweep.
        if (noted && kind != TriggerDelivery.Kind.Exit && NoneDestroyed)
        {
            DeliverNoted(self, body, other, kind, version);
            return;
        }
        var collider = self.Collider;
        if (collider.IsDestroyed) return;
        var own = collider.SceneObject;
        self.OwnListeners.Deliver(own, other, kind, noted);
        if (body is not null && body.IsDestroyed) return;
        var apart = body is not null && !ReferenceEquals(body.SceneObject, own);
        // A listener of its own may have changed the components since the note.
        if (apart) self.BodyListeners.Deliver(body!.SceneObject, other, kind, noted && world.ComponentListsVersion == version);
        if (!noted && world.ComponentListsVersion == version)
            self.Heard(version, body, (byte)(self.OwnListeners.Callbacks | (apart ? self.BodyListeners.Callbacks : 0)), own, apart ? body!.SceneObject : null);
    }

    /// <summary>No collider or body was destroyed since the step began gathering, when every entry in the sweep and its body were alive.</summary>
    bool NoneDestroyed => Volatile.Read(ref destroyed) == destroyedBefore;

    /// <summary>
    /// <see cref="Deliver"/> for an entry whose listeners are noted, while nothing is destroyed:
    /// the collider and its body need not be asked, and the objects are the noted ones, so an
    /// event reads no more than the entry and the listeners themselves.
    /// </summary>
    void DeliverNoted(TriggerEntry self, Rigidbody? body, Collider other, TriggerDelivery.Kind kind, int version)
    {
        self.OwnListeners.Deliver(self.HeardOwn, other, kind, knownAsFound: true);
        if (self.HeardBodyObject is not { } bodyObject) return;
        // A listener of its own may have destroyed the body meanwhile.
        if (!NoneDestroyed && body!.IsDestroyed) return;
        self.BodyListeners.Deliver(bodyObject, other, kind, world.ComponentListsVersion == version);
    }
}

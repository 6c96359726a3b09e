using System.Numerics;

namespace Zav.Engine.Physics;

/// <summary>
/// The trigger step's broad phase: the gathered colliders' boxes sorted by lower x (then enabling
/// order), kept from step to step and sorted again by insertion, and the candidate pairs whose
/// boxes touch, in sweep order: by the first box's place, then the second's. The step adds,
/// removes and refreshes the boxes of the colliders that changed; each entry knows its place.
/// <para>
/// A plain sweep tests each box against every box after it that starts before its upper x; on a
/// wide map most of those lie far off in z. So the boxes are also filed in bands along z, and a
/// box looks only at the boxes after it in its own bands (a pair is taken in the band of the
/// larger lower z, where both are filed) and at the boxes too wide or odd to file, which it meets
/// in one short list. Those wide boxes sweep over everything after them, as in the plain sweep.
/// </para>
/// <para>
/// A band keeps a list per class of boxes (<see cref="FindClasses"/>): boxes whose rules and flags
/// pair with the same groups (<see cref="TriggerGroups"/>). A box walks only the lists of the
/// classes it may pair with, so the pairs its layers refuse cost nothing, not even a look.
/// </para>
/// <para>
/// The walk runs on the boxes grown by a margin and keeps the near pairs, whose grown boxes meet
/// (<see cref="near"/>). While no box leaves its grown box, comes, goes or is taken in full, and
/// the ignored pairs and layer table stay, a pair whose boxes touch is among them: a step takes them
/// to the boxes' new places, sorts them again and asks each, without filing or walking. Where the
/// near pairs do not last a step, the walk mostly hands its pairs straight to the candidates.
/// </para>
/// </summary>
internal sealed class TriggerSweep
{
    /// <summary>
    /// Band lists: a power of two, enough for the bands in use up to a bound; bands further apart
    /// share one (the tests are exact, the list is only longer).
    /// </summary>
    const int MinSlots = 64, MaxSlots = 4096;
    /// <summary>A box over more bands is wide. Below the slot count, so a box is filed once in a list.</summary>
    const int MaxBandsPerBox = 16;
    const float MaxBandIndex = 1 << 28;

    struct SweepBox
    {
        public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
        /// <summary>The largest coordinate's size, for rounding margins.</summary>
        public float Extent;
        /// <summary>A turned box's inner and outer radii (<see cref="TriggerEntry.InnerRadius"/>).</summary>
        public float InnerRadius, OuterRadius;
        /// <summary>The round of <see cref="Round"/> in which the box was last taken.</summary>
        public int Taken;
        public byte Flags;
        public int BodyKey;
        public long InstanceId;
        /// <summary>Its place when the last pairs were found; -1 for a box put in since.</summary>
        public int PlaceFound;
        /// <summary>Its group of rules and flags (<see cref="TriggerGroups"/>).</summary>
        public int Group;

        /// <summary>Its box lies in the grown box (false for a box not finite).</summary>
        public readonly bool Within(in GrownBox grown) =>
            MinX >= grown.MinX && MaxX <= grown.MaxX && MinY >= grown.MinY && MaxY <= grown.MaxY && MinZ >= grown.MinZ && MaxZ <= grown.MaxZ;

        /// <summary>Trades the box for its grown box, or back.</summary>
        public void Swap(ref GrownBox grown)
        {
            (MinX, grown.MinX, MaxX, grown.MaxX) = (grown.MinX, MinX, grown.MaxX, MaxX);
            (MinY, grown.MinY, MaxY, grown.MaxY) = (grown.MinY, MinY, grown.MaxY, MaxY);
            (MinZ, grown.MinZ, MaxZ, grown.MaxZ) = (grown.MinZ, MinZ, grown.MaxZ, MaxZ);
        }
    }

    /// <summary>A box grown by the margin when the near pairs were last found (<see cref="FindNearPairs"/>).</summary>
    struct GrownBox
    {
        public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
    }

    /// <summary>A box in a band's list, with its lower x, so that the walk along the list stops without reading the box past its end.</summary>
    struct Filed
    {
        public int Place;
        public float MinX;
    }

    /// <summary>
    /// Two boxes that touch, by their places in the sweep, and whether the first's collider has the lower instance id.
    /// Touches: the shapes touch without a shape test, as one is an upright box holding the other's
    /// box (a map-wide zone holds most shapes), a ball clearly reaching into an upright box or
    /// another ball, a ball on a turned box or two square boxes clearly overlapping.
    /// Ignores: one of them ignores some collisions. AsBefore: neither box was taken again this
    /// step and the ignored pairs and layer table are as the step before's, so the pair touches as
    /// it did then; its shapes were not looked at.
    /// </summary>
    public readonly record struct Candidate(int First, int Second, bool FirstIsLower, bool Touches, bool Ignores, bool AsBefore);

    /// <summary>
    /// The margin around an upright box's surface within which a ball is left to the shape test, as
    /// parts of the radius and of the coordinates' size: far above the rounding of a ball's centre
    /// and radius read from its box and of the shape test itself.
    /// </summary>
    const float RadiusMargin = 1e-3f, ExtentMargin = 1e-5f;

    /// <summary>
    /// Two box edges closer to parallel than this (the sine of their angle) give no axis of their
    /// own to the separating-axis test: the faces' axes part such boxes but for a sliver far within
    /// the margin.
    /// </summary>
    const float ParallelTolerance = 1e-4f;

    // The boxes and their entries side by side, so that the sweep reads only boxes.
    SweepBox[] boxes = new SweepBox[64];
    TriggerEntry[] entries = new TriggerEntry[64];
    // Apart from the boxes, which the pairs read, as only the near pairs' finding and each taken box read them.
    GrownBox[] grown = new GrownBox[64];
    int count;
    bool gaps;
    int round;
    // Per box in sorted order: its first band, how many (0: wide), where its places in its bands' lists start.
    int[] firstBand = new int[64];
    int[] bandCount = new int[64];
    int[] placesStart = new int[64];
    // Per box and band, for each class, how many of the class's boxes the band's list held before it.
    int[] places = new int[128];
    // Per box in sorted order: its class (below).
    int[] boxClass = new int[64];
    // A band's lists, one per class, side by side: slot * classes + class.
    Filed[]?[] slots = [];
    int[] slotCounts = [];
    int slotMask;
    readonly TriggerGroups groups = new();
    // The groups filed this step and their places among them. Groups that pair with the same
    // groups share a class and a list in each band; for each class, the classes it may pair with.
    readonly int[] filedPlace = new int[TriggerGroups.MaxGroups];
    readonly int[] filedGroups = new int[TriggerGroups.MaxGroups];
    int groupsFiled;
    readonly int[] filedBoxes = new int[TriggerGroups.MaxGroups];
    readonly int[] classOfFiled = new int[TriggerGroups.MaxGroups];
    /// <summary>The classes tell the pairs that may touch (else one class holds every box and each pair is asked in full).</summary>
    bool classesApart;
    readonly int[] classPairs = new int[TriggerGroups.MaxGroups];
    int classes;
    readonly int[] partners = new int[TriggerGroups.MaxGroups * TriggerGroups.MaxGroups];
    readonly int[] partnerCounts = new int[TriggerGroups.MaxGroups];
    int[] wide = new int[16];
    int wideCount;
    int[] ahead = new int[16];
    int[] placeBefore = new int[64];
    Candidate[] candidates = new Candidate[128];
    LayerCollisionTable layers = null!;
    /// <summary>The step before's pairs hold for boxes not taken again (<see cref="Candidate.AsBefore"/>).</summary>
    bool pairsHold;

    /// <summary>
    /// The pairs of boxes whose grown boxes meet, by their places in sweep order (the first's place
    /// in the high half): while every box stays in its grown box, a pair whose boxes touch is one of
    /// them, and a step asks only these pairs instead of walking the bands.
    /// </summary>
    long[] near = new long[256];
    int nearCount;
    /// <summary>The near pairs hold: since they were found no box came, went, was taken in full or left its grown box.</summary>
    bool nearHold;
    /// <summary>The near pairs found last were not followed yet; the misses in a row, and the plain walks before the next try (<see cref="PlainWalkDue"/>).</summary>
    bool nearUnused;
    int missedNear, plainWalksLeft;
    const int MaxMissedNear = 6;
    /// <summary>The walk running hands its pairs to the near pairs.</summary>
    bool walksNear;
    /// <summary>Where each first box's near pairs start, and the second buffer, for <see cref="SortNearByFirst"/>.</summary>
    int[] nearStarts = [];
    long[] nearSorted = [];
    /// <summary>These near pairs are sorted by their first box before the insertion sort (<see cref="SortNear"/>).</summary>
    bool nearByFirst;
    /// <summary>Per place at the step before, the box's place now.</summary>
    int[] placeNow = new int[64];

    /// <summary>
    /// Boxes grow by this part of the band width for the near pairs: a ship at sea crosses it in
    /// some twenty steps, after which a step walks the bands again.
    /// </summary>
    const float GrowthOfBand = 1f / 16;

    /// <summary>Classes are kept apart when the pairs they refuse are at least this part of all the boxes' pairs.</summary>
    const int ClassesWorthFrom = 32;

    public TriggerEntry this[int index] => entries[index];

    /// <summary>
    /// Copies the entries by place, as the step's pairs were found, for the next step's exits; the
    /// places past them are cleared, so no entry gone is held there. Returns how many were copied.
    /// </summary>
    public int CopyEntries(ref TriggerEntry[] into, int copiedBefore)
    {
        if (into.Length < count) into = new TriggerEntry[entries.Length];
        Array.Copy(entries, into, count);
        if (copiedBefore > count) Array.Clear(into, count, copiedBefore - count);
        return count;
    }

    /// <summary>The entries by place, as they stand until the next step gathers.</summary>
    public TriggerEntry[] Entries => entries;

    /// <summary>Where the box now at the place stood when the step before's pairs were found; -1 if it was not in the sweep then.</summary>
    public int PlaceBefore(int place) => placeBefore[place];

    /// <summary>The candidate pairs of the last <see cref="FindCandidates"/>, in sweep order.</summary>
    public ReadOnlySpan<Candidate> Candidates => candidates.AsSpan(0, candidateCount);
    int candidateCount;

    // ---- the boxes ----

    /// <summary>Starts a step: the boxes taken from now on are told from those kept from before.</summary>
    public void Round() => round++;

    /// <summary>Takes an entry out; <see cref="CloseGaps"/> closes the gap before the next sort.</summary>
    public void Remove(TriggerEntry entry)
    {
        nearHold = false;
        entries[entry.SweepIndex] = null!;
        entry.SweepIndex = -1;
        gaps = true;
    }

    /// <summary>Takes an entry's box again where it stands; <see cref="Sort"/> moves it to its place.</summary>
    public void Refresh(TriggerEntry entry) => Put(entry.SweepIndex, entry, boxes[entry.SweepIndex].PlaceFound);

    /// <summary>
    /// Takes only the box and flags of an entry whose shape alone changed. Its group stays: the
    /// trigger and body flags and the rules it is made of change only with what tells the entry more.
    /// </summary>
    public void RefreshShape(TriggerEntry entry)
    {
        ref var box = ref boxes[entry.SweepIndex];
        ref readonly var bounds = ref entry.Shape.Bounds;
        var min = bounds.Min;
        var max = bounds.Max;
        (box.MinX, box.MaxX, box.MinY, box.MaxY, box.MinZ, box.MaxZ) = (min.X, max.X, min.Y, max.Y, min.Z, max.Z);
        box.Extent = MaxAbs(min, max);
        (box.InnerRadius, box.OuterRadius) = (entry.InnerRadius, entry.OuterRadius);
        box.Flags = entry.Flags;
        box.Taken = round;
        if (!box.Within(grown[entry.SweepIndex])) nearHold = false;
    }

    /// <summary>Adds a box behind the others; <see cref="Sort"/> moves it to its place.</summary>
    public void Add(TriggerEntry entry)
    {
        if (count == boxes.Length)
        {
            Array.Resize(ref boxes, count * 2);
            Array.Resize(ref entries, count * 2);
            Array.Resize(ref grown, count * 2);
        }
        entry.SweepIndex = count;
        Put(count++, entry, -1);
    }

    /// <summary>Moves the boxes after the removed ones up, in their order.</summary>
    public void CloseGaps()
    {
        if (!gaps) return;
        gaps = false;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var entry = entries[i];
            if (entry is null) continue;
            if (kept != i)
            {
                boxes[kept] = boxes[i];
                grown[kept] = grown[i];
                entries[kept] = entry;
                entry.SweepIndex = kept;
            }
            kept++;
        }
        Array.Clear(entries, kept, count - kept);
        count = kept;
    }

    void Put(int index, TriggerEntry entry, int placeFound)
    {
        nearHold = false;
        ref readonly var box = ref entry.Shape.Bounds;
        var min = box.Min;
        var max = box.Max;
        boxes[index] = new SweepBox { MinX = min.X, MaxX = max.X, MinY = min.Y, MaxY = max.Y, MinZ = min.Z, MaxZ = max.Z, Extent = MaxAbs(min, max), InnerRadius = entry.InnerRadius, OuterRadius = entry.OuterRadius, Flags = entry.Flags, BodyKey = entry.Body?.Key ?? 0, InstanceId = entry.InstanceId, Taken = round, PlaceFound = placeFound, Group = groups.Of(entry) };
        entries[index] = entry;
    }

    /// <summary>
    /// Insertion sort by lower x, then enabling order (NaN first, as float comparison orders it).
    /// Boxes that jumped far make it slow: past a budget of moves the rest is left to a full sort.
    /// Each entry learns its new place.
    /// </summary>
    public void Sort()
    {
        CloseGaps();
        var budget = 4L * count + 4096;
        for (var i = 1; i < count; i++)
        {
            // Mostly in order already: told on the boxes alone, without reading the entry.
            if (boxes[i].MinX.CompareTo(boxes[i - 1].MinX) > 0) continue;
            var box = boxes[i];
            var entry = entries[i];
            if (!Before(box.MinX, entry.Order, i - 1)) continue;
            var grownBox = grown[i];
            var j = i - 1;
            do
            {
                boxes[j + 1] = boxes[j];
                grown[j + 1] = grown[j];
                (entries[j + 1] = entries[j]).SweepIndex = j + 1;
                j--;
                budget--;
            } while (j >= 0 && Before(box.MinX, entry.Order, j));
            boxes[j + 1] = box;
            grown[j + 1] = grownBox;
            entries[j + 1] = entry;
            entry.SweepIndex = j + 1;
            if (budget >= 0) continue;
            FullSort();
            return;
        }
    }

    bool Before(float minX, long order, int other)
    {
        var byX = minX.CompareTo(boxes[other].MinX);
        return byX != 0 ? byX < 0 : order < entries[other].Order;
    }

    void FullSort()
    {
        var keys = new (float MinX, long Order)[count];
        var order = new int[count];
        for (var i = 0; i < count; i++)
        {
            keys[i] = (boxes[i].MinX, entries[i].Order);
            order[i] = i;
        }
        Array.Sort(keys, order);
        var sortedBoxes = new SweepBox[boxes.Length];
        var sortedGrown = new GrownBox[grown.Length];
        var sortedEntries = new TriggerEntry[entries.Length];
        for (var i = 0; i < count; i++)
        {
            sortedBoxes[i] = boxes[order[i]];
            sortedGrown[i] = grown[order[i]];
            (sortedEntries[i] = entries[order[i]]).SweepIndex = i;
        }
        (boxes, grown, entries) = (sortedBoxes, sortedGrown, sortedEntries);
    }

    // ---- candidate pairs ----

    /// <summary>
    /// The pairs of sorted boxes that touch, of which one is a trigger and one moves, that do not
    /// share a body and whose layers allow a contact, in sweep order. The layers and bodies are asked
    /// here, on the boxes, so that a pair they refuse costs no more than a pair whose boxes lie apart.
    /// When the ignored pairs and layer table are as the step before's (sceneAsBefore), a pair of
    /// boxes neither taken again is left to the step before's answer, without looking at its shapes.
    /// The pairs asked are the near pairs, found again only when they may no longer hold.
    /// </summary>
    public void FindCandidates(float bandWidth, LayerCollisionTable layerTable, bool sceneAsBefore)
    {
        layers = layerTable;
        pairsHold = sceneAsBefore;
        candidateCount = 0;
        if (nearHold && sceneAsBefore)
        {
            FollowNearPairs();
            (nearUnused, missedNear) = (false, 0);
        }
        else
        {
            nearHold = false;
            if (PlainWalkDue())
            {
                Walk(bandWidth, toNear: false);
                return;
            }
            FindNearPairs(bandWidth);
        }
        for (var k = 0; k < nearCount; k++)
        {
            var i = (int)(near[k] >> 32);
            var j = (int)near[k];
            ref var p = ref boxes[i];
            ref var q = ref boxes[j];
            // As the walk over the bands takes them: the later box starts before the earlier one ends.
            // Their bodies and groups are as when the pair was found (a change of either takes the
            // box in full, and the near pairs no longer hold), so only where the boxes lie is asked.
            if (!(q.MinX > p.MaxX) && Touch(p, q)) AddCandidate(i, j, p, q);
        }
    }

    /// <summary>
    /// Finds the near pairs: the walk over the bands on the boxes grown by the margin. A NaN lies in
    /// no grown box, so while one is there every step walks again.
    /// </summary>
    void FindNearPairs(float bandWidth)
    {
        nearCount = 0;
        var margin = bandWidth * GrowthOfBand;
        if (!(margin > 0) || !float.IsFinite(margin)) margin = 0;
        for (var i = 0; i < count; i++)
        {
            ref var box = ref boxes[i];
            ref var grownBox = ref grown[i];
            (grownBox.MinX, grownBox.MaxX) = (box.MinX - margin, box.MaxX + margin);
            (grownBox.MinY, grownBox.MaxY) = (box.MinY - margin, box.MaxY + margin);
            (grownBox.MinZ, grownBox.MaxZ) = (box.MinZ - margin, box.MaxZ + margin);
            box.Swap(ref grownBox);
        }
        Walk(bandWidth, toNear: true);
        for (var i = 0; i < count; i++) boxes[i].Swap(ref grown[i]);
        (nearHold, nearUnused, nearByFirst) = (true, true, false);
    }

    /// <summary>
    /// Whether this step walks the bands for the candidates themselves, without growing the boxes:
    /// when the near pairs found last did not last a step (boxes come, go or jump at every step),
    /// finding them costs more than it saves, so they are tried again only after some plain walks,
    /// twice as many after each miss in a row.
    /// </summary>
    bool PlainWalkDue()
    {
        if (nearUnused)
        {
            nearUnused = false;
            missedNear = System.Math.Min(missedNear + 1, MaxMissedNear);
            plainWalksLeft = (1 << missedNear) - 1;
        }
        if (plainWalksLeft == 0) return false;
        plainWalksLeft--;
        return true;
    }

    /// <summary>The walk over the bands, handing the pairs to the near pairs or straight to the candidates.</summary>
    void Walk(float bandWidth, bool toNear)
    {
        walksNear = toNear;
        FileInBands(bandWidth);
        var nextWide = 0;
        for (var i = 0; i < count; i++)
        {
            if (bandCount[i] == 0)
            {
                SweepAll(i);
                continue;
            }
            while (nextWide < wideCount && wide[nextWide] <= i) nextWide++;
            SweepBands(i, nextWide);
        }
    }

    /// <summary>
    /// Takes the near pairs of the step before to the boxes' places now and sorts them again: the
    /// boxes moved little, so the pairs are nearly in order. No box came since, so each had a place then.
    /// </summary>
    void FollowNearPairs()
    {
        if (placeNow.Length < count) Array.Resize(ref placeNow, boxes.Length);
        for (var i = 0; i < count; i++)
        {
            ref var box = ref boxes[i];
            placeBefore[i] = box.PlaceFound;
            box.PlaceFound = i;
            placeNow[placeBefore[i]] = i;
        }
        for (var k = 0; k < nearCount; k++)
        {
            var i = placeNow[(int)(near[k] >> 32)];
            var j = placeNow[(int)near[k]];
            near[k] = i < j ? (long)i << 32 | (uint)j : (long)j << 32 | (uint)i;
        }
        SortNear();
    }

    /// <summary>
    /// Insertion sort, as the pairs are nearly in order. Two boxes that trade places move all their
    /// pairs, so on a crowded sea the moves run past a budget: then, and for the rest of these near
    /// pairs, the pairs are first sorted by their first box (<see cref="SortNearByFirst"/>), and past
    /// the budget again the rest is left to a full sort.
    /// </summary>
    void SortNear()
    {
        if (nearByFirst) SortNearByFirst();
        if (InsertionSortNear()) return;
        if (!nearByFirst)
        {
            nearByFirst = true;
            SortNearByFirst();
            if (InsertionSortNear()) return;
        }
        Array.Sort(near, 0, nearCount);
    }

    /// <summary>Sorts the pairs by their first box, keeping their order within each box.</summary>
    void SortNearByFirst()
    {
        if (nearStarts.Length < count + 1) nearStarts = new int[boxes.Length + 1];
        Array.Clear(nearStarts, 0, count + 1);
        for (var k = 0; k < nearCount; k++) nearStarts[(int)(near[k] >> 32) + 1]++;
        for (var i = 0; i < count; i++) nearStarts[i + 1] += nearStarts[i];
        if (nearSorted.Length < nearCount) nearSorted = new long[near.Length];
        for (var k = 0; k < nearCount; k++) nearSorted[nearStarts[(int)(near[k] >> 32)]++] = near[k];
        (near, nearSorted) = (nearSorted, near);
    }

    /// <summary>Insertion sort; false when it stopped past a budget of moves, the pairs left in some order.</summary>
    bool InsertionSortNear()
    {
        var budget = 4L * nearCount + 4096;
        for (var k = 1; k < nearCount; k++)
        {
            var value = near[k];
            var m = k - 1;
            if (near[m] <= value) continue;
            while (m >= 0 && near[m] > value)
            {
                near[m + 1] = near[m];
                m--;
                budget--;
            }
            near[m + 1] = value;
            if (budget < 0) return false;
        }
        return true;
    }

    void FileInBands(float bandWidth)
    {
        wideCount = 0;
        if (firstBand.Length < count)
        {
            Array.Resize(ref firstBand, boxes.Length);
            Array.Resize(ref bandCount, boxes.Length);
            Array.Resize(ref placesStart, boxes.Length);
            Array.Resize(ref placeBefore, boxes.Length);
            Array.Resize(ref boxClass, boxes.Length);
        }
        Array.Fill(filedPlace, -1);
        groupsFiled = 0;
        var lowest = int.MaxValue;
        var highest = int.MinValue;
        for (var i = 0; i < count; i++)
        {
            ref var box = ref boxes[i];
            // Read with the boxes' bands, in the one pass over them: where the step before found each, and now.
            placeBefore[i] = box.PlaceFound;
            box.PlaceFound = i;
            if (!TryBands(box, bandWidth, out var band, out var bands)) bands = 0;
            firstBand[i] = band;
            bandCount[i] = bands;
            if (bands == 0) continue;
            if (filedPlace[box.Group] < 0)
            {
                filedPlace[box.Group] = groupsFiled;
                filedBoxes[groupsFiled] = 0;
                filedGroups[groupsFiled++] = box.Group;
            }
            filedBoxes[boxClass[i] = filedPlace[box.Group]]++;
            lowest = System.Math.Min(lowest, band);
            highest = System.Math.Max(highest, band + bands - 1);
        }
        FindClasses();
        PrepareSlots(lowest <= highest ? (long)highest - lowest + 1 : 0);
        var placed = 0;
        for (var i = 0; i < count; i++)
        {
            var bands = bandCount[i];
            if (bands == 0)
            {
                Append(ref wide, ref wideCount, i);
                continue;
            }
            var own = boxClass[i] = classOfFiled[boxClass[i]];
            placesStart[i] = placed;
            if (places.Length < (placed + bands) * classes) Array.Resize(ref places, System.Math.Max(places.Length * 2, (placed + bands) * classes));
            for (var b = firstBand[i]; b < firstBand[i] + bands; b++)
            {
                var lists = (b & slotMask) * classes;
                // Filed in sweep order: each class's count so far is where its boxes after this one begin.
                if (classes == 1) places[placed] = slotCounts[lists];
                else for (var c = 0; c < classes; c++) places[placed * classes + c] = slotCounts[lists + c];
                placed++;
                File(ref slots[lists + own], ref slotCounts[lists + own], i, boxes[i].MinX);
            }
        }
    }

    /// <summary>
    /// Sorts the groups filed this step into classes of those that may pair with the same groups,
    /// and notes for each class the classes it may pair with. Each class is a list more in every
    /// band for the boxes that pair with it: when the pairs the classes keep apart are a small
    /// part of all (a few islands that never meet one another), one class holds every box instead.
    /// </summary>
    void FindClasses()
    {
        groups.Refresh(layers);
        classes = 0;
        long filed = 0, apart = 0;
        for (var a = 0; a < groupsFiled; a++)
        {
            var row = 0;
            for (var b = 0; b < groupsFiled; b++)
            {
                if (groups.MayPair(filedGroups[a], filedGroups[b])) row |= 1 << b;
                else apart += (long)filedBoxes[a] * filedBoxes[b];
            }
            filed += filedBoxes[a];
            var c = Array.IndexOf(classPairs, row, 0, classes);
            if (c < 0) classPairs[c = classes++] = row;
            classOfFiled[a] = c;
        }
        classesApart = classes > 1 && apart * ClassesWorthFrom >= filed * filed;
        if (!classesApart)
        {
            Array.Clear(classOfFiled);
            classes = 1;
            partners[0] = 0;
            partnerCounts[0] = 1;
            return;
        }
        for (var c = 0; c < classes; c++)
        {
            var n = 0;
            for (var d = 0; d < classes; d++)
                if ((classPairs[c] & 1 << Array.IndexOf(classOfFiled, d, 0, groupsFiled)) != 0) partners[c * TriggerGroups.MaxGroups + n++] = d;
            partnerCounts[c] = n;
        }
    }

    void PrepareSlots(long bandsInUse)
    {
        var wanted = MinSlots;
        while (wanted < bandsInUse && wanted < MaxSlots) wanted *= 2;
        slotMask = wanted - 1;
        var lists = wanted * System.Math.Max(1, classes);
        if (slots.Length != lists)
        {
            // Lists are made when first filed into: most slots of a sparse map hold only some classes.
            slots = new Filed[lists][];
            slotCounts = new int[lists];
            return;
        }
        Array.Clear(slotCounts);
    }

    /// <summary>The bands a box covers; false for boxes to sweep over everything (not finite, too tall in z or too far out).</summary>
    static bool TryBands(in SweepBox box, float bandWidth, out int band, out int bands)
    {
        band = bands = 0;
        if (!float.IsFinite(box.MinX) || !float.IsFinite(box.MaxX) || !float.IsFinite(box.MinZ) || !float.IsFinite(box.MaxZ)) return false;
        var first = MathF.Floor(box.MinZ / bandWidth);
        var last = MathF.Floor(box.MaxZ / bandWidth);
        if (!(first <= last) || MathF.Abs(first) > MaxBandIndex || MathF.Abs(last) > MaxBandIndex || last - first >= MaxBandsPerBox) return false;
        band = (int)first;
        bands = (int)(last - first) + 1;
        return true;
    }

    /// <summary>A wide box against every box after it, as the plain sweep does.</summary>
    void SweepAll(int i)
    {
        var p = boxes[i];
        for (var j = i + 1; j < count; j++)
        {
            ref var q = ref boxes[j];
            if (q.MinX > p.MaxX) break;
            if (Pairs(i, j, p, q)) Found(i, j);
        }
    }

    /// <summary>
    /// A filed box against the boxes after it in its bands, in the lists of the classes its own may
    /// pair with, and the wide ones after it, merged into sweep order.
    /// </summary>
    void SweepBands(int i, int nextWide)
    {
        var p = boxes[i];
        var band = firstBand[i];
        var own = boxClass[i];
        var apart = classesApart;
        var partnersFrom = own * TriggerGroups.MaxGroups;
        var partnerCount = partnerCounts[own];
        var found = 0;
        for (var b = 0; b < bandCount[i]; b++)
        {
            var lists = ((band + b) & slotMask) * classes;
            var counted = (placesStart[i] + b) * classes;
            for (var n = 0; n < partnerCount; n++)
            {
                var c = partners[partnersFrom + n];
                var list = slots[lists + c];
                var listCount = slotCounts[lists + c];
                // Its own list holds the box itself at its place.
                for (var k = places[counted + c] + (c == own ? 1 : 0); k < listCount; k++)
                {
                    ref var filed = ref list![k];
                    if (filed.MinX > p.MaxX) break;
                    var j = filed.Place;
                    ref var q = ref boxes[j];
                    // Taken only in the band of the larger lower z, where both boxes are filed.
                    if (System.Math.Max(band, firstBand[j]) != band + b || !(apart ? PairsInClasses(i, j, p, q) : Pairs(i, j, p, q))) continue;
                    Append(ref ahead, ref found, j);
                }
            }
        }
        for (var k = nextWide; k < wideCount; k++)
        {
            var j = wide[k];
            ref var q = ref boxes[j];
            if (q.MinX > p.MaxX) break;
            if (Pairs(i, j, p, q)) Append(ref ahead, ref found, j);
        }
        SortAhead(found);
        for (var k = 0; k < found; k++) Found(i, ahead[k]);
    }

    /// <summary>Insertion sort: a box meets only a few others, and the bands hand them nearly in order.</summary>
    void SortAhead(int found)
    {
        for (var k = 1; k < found; k++)
        {
            var value = ahead[k];
            var m = k - 1;
            while (m >= 0 && ahead[m] > value)
            {
                ahead[m + 1] = ahead[m];
                m--;
            }
            ahead[m + 1] = value;
        }
    }

    /// <summary>
    /// Two boxes of classes that may pair: their groups' flags and layers were asked for the groups,
    /// so only the boxes and bodies are left, unless one is of the group past the others.
    /// </summary>
    bool PairsInClasses(int i, int j, in SweepBox p, in SweepBox q)
    {
        if (p.Group == TriggerGroups.Any || q.Group == TriggerGroups.Any) return Pairs(i, j, p, q);
        return OverlapInYZ(p, q) && ApartBodies(p, q);
    }

    bool Pairs(int i, int j, in SweepBox p, in SweepBox q) => Touch(p, q) && ApartBodies(p, q) && LayersAllow(i, j, p, q);

    /// <summary>
    /// The layers allow the pair: as their groups were found to, unless one is of the group past the
    /// others (then by the entries' rules, which are those the boxes were put in with).
    /// </summary>
    bool LayersAllow(int i, int j, in SweepBox p, in SweepBox q) =>
        p.Group != TriggerGroups.Any && q.Group != TriggerGroups.Any ? groups.MayPair(p.Group, q.Group) : ContactFilter.Allows(entries[i].Rules, entries[j].Rules, layers);

    /// <summary>The y and z tests and the flags, in one branch.</summary>
    static bool Touch(in SweepBox p, in SweepBox q)
    {
        var flags = p.Flags | q.Flags;
        return OverlapInYZ(p, q) & ((flags & TriggerEntry.IsTriggerFlag) != 0) & ((flags & TriggerEntry.MovesFlag) != 0);
    }

    /// <summary>The y and z tests, as "not beyond", so a NaN side passes as in a test per side.</summary>
    static bool OverlapInYZ(in SweepBox p, in SweepBox q) =>
        !(q.MinZ > p.MaxZ) & !(q.MaxZ < p.MinZ) & !(q.MinY > p.MaxY) & !(q.MaxY < p.MinY);

    /// <summary>The two belong to no body or to different ones.</summary>
    static bool ApartBodies(in SweepBox p, in SweepBox q) => p.BodyKey == 0 || p.BodyKey != q.BodyKey;

    void AddCandidate(int i, int j, in SweepBox p, in SweepBox q)
    {
        var ignores = ((p.Flags | q.Flags) & TriggerEntry.IgnoresFlag) != 0;
        if (pairsHold && p.Taken != round && q.Taken != round)
        {
            Add(new Candidate(i, j, p.InstanceId < q.InstanceId, false, ignores, true));
            return;
        }
        var touches = ((p.Flags & TriggerEntry.UprightBoxFlag) != 0 && Contains(p, q)) || ((q.Flags & TriggerEntry.UprightBoxFlag) != 0 && Contains(q, p));
        if (!touches)
        {
            var reach = Decide(i, j, p, q);
            if (reach < 0) return;
            touches = reach > 0;
        }
        Add(new Candidate(i, j, p.InstanceId < q.InstanceId, touches, ignores, false));
    }

    void Found(int i, int j)
    {
        if (walksNear) AddNear(i, j);
        else AddCandidate(i, j, boxes[i], boxes[j]);
    }

    void AddNear(int i, int j)
    {
        if (nearCount == near.Length) Array.Resize(ref near, near.Length * 2);
        near[nearCount++] = (long)i << 32 | (uint)j;
    }

    void Add(in Candidate candidate)
    {
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        candidates[candidateCount++] = candidate;
    }

    /// <summary>
    /// For a ball and an upright box, whether the ball reaches into the box (<see cref="BallReachInto"/>);
    /// for two balls, whether they reach each other (<see cref="BallsReach"/>); for a ball and a
    /// turned box, as the shape test finds it (<see cref="BallOnTurnedBox"/>); for two square boxes,
    /// whether they clearly meet or lie apart (<see cref="BoxesMeet"/>); 0 for other pairs.
    /// </summary>
    int Decide(int i, int j, in SweepBox p, in SweepBox q)
    {
        const byte Ball = TriggerEntry.BallFlag, Box = TriggerEntry.UprightBoxFlag, Turned = TriggerEntry.TurnedBoxFlag;
        if ((p.Flags & Ball) != 0)
        {
            if ((q.Flags & Box) != 0) return BallReachInto(p, q);
            if ((q.Flags & Ball) != 0) return BallsReach(p, q);
            if ((q.Flags & Turned) != 0) return BallOnTurnedBox(i, j, p, q);
            return 0;
        }
        if ((q.Flags & Ball) != 0)
        {
            if ((p.Flags & Box) != 0) return BallReachInto(q, p);
            if ((p.Flags & Turned) != 0) return BallOnTurnedBox(j, i, q, p);
            return 0;
        }
        return (p.Flags & (Box | Turned)) != 0 && (q.Flags & (Box | Turned)) != 0 ? BoxesMeet(i, j, p, q) : 0;
    }

    /// <summary>
    /// A ball against a turned box: told by the box's inner and outer balls when clearly on or off
    /// them (<see cref="BallReachTurned"/>), else by the shape test's own formula on the shapes
    /// themselves (read in place, as only these few pairs need them), which gives its answer.
    /// </summary>
    int BallOnTurnedBox(int ballPlace, int boxPlace, in SweepBox ball, in SweepBox box)
    {
        var byBalls = BallReachTurned(ball, box);
        if (byBalls != 0) return byBalls;
        ref readonly var b = ref entries[ballPlace].Shape.Convex;
        ref readonly var x = ref entries[boxPlace].Shape.Convex;
        return ShapeMath.BallTouchesBox(b.SphereCenter, b.SphereRadius, x.BoxCenter, x.BoxHalfX, x.BoxHalfY, x.BoxHalfZ) ? 1 : -1;
    }

    /// <summary>
    /// Two square boxes (a hull against another ship's hull or a zone) by the separating-axis test
    /// over their faces' axes and their edges' crossings: -1 when one axis parts them by more than
    /// the margin, 1 when every axis finds them overlapping by more than it, 0 otherwise or for
    /// numbers not finite (the shape test decides). Crossings of edges nearly parallel are skipped
    /// (<see cref="ParallelTolerance"/>).
    /// </summary>
    int BoxesMeet(int i, int j, in SweepBox p, in SweepBox q)
    {
        ref readonly var a = ref entries[i].Shape.Convex;
        ref readonly var b = ref entries[j].Shape.Convex;
        var size = p.MaxX - p.MinX + p.MaxY - p.MinY + p.MaxZ - p.MinZ + q.MaxX - q.MinX + q.MaxY - q.MinY + q.MaxZ - q.MinZ;
        var margin = RadiusMargin * size + ExtentMargin * MathF.Max(p.Extent, q.Extent);
        if (!float.IsFinite(margin)) return 0;
        var offset = b.BoxCenter - a.BoxCenter;
        var overlapsEverywhere = true;
        ReadOnlySpan<Vector3> first = [a.BoxHalfX, a.BoxHalfY, a.BoxHalfZ];
        ReadOnlySpan<Vector3> second = [b.BoxHalfX, b.BoxHalfY, b.BoxHalfZ];
        for (var k = 0; k < 3; k++)
        {
            if (!Overlap(first[k], offset, a, b, margin, ref overlapsEverywhere)) return -1;
            if (!Overlap(second[k], offset, a, b, margin, ref overlapsEverywhere)) return -1;
        }
        for (var m = 0; m < 3; m++)
            for (var n = 0; n < 3; n++)
            {
                var axis = Vector3.Cross(first[m], second[n]);
                var lengths = first[m].LengthSquared() * second[n].LengthSquared();
                if (!(axis.LengthSquared() > ParallelTolerance * ParallelTolerance * lengths)) continue;
                if (!Overlap(axis, offset, a, b, margin, ref overlapsEverywhere)) return -1;
            }
        return overlapsEverywhere ? 1 : 0;
    }

    /// <summary>
    /// False when the axis parts the boxes by more than the margin; clears the flag unless they
    /// overlap along it by more than the margin.
    /// </summary>
    static bool Overlap(Vector3 axis, Vector3 offset, in ConvexShape a, in ConvexShape b, float margin, ref bool overlapsEverywhere)
    {
        var reach = Projection(a, axis) + Projection(b, axis);
        var gap = MathF.Abs(Vector3.Dot(offset, axis)) - reach;
        var scaledMargin = margin * MathF.Sqrt(axis.LengthSquared());
        if (gap > scaledMargin) return false;
        if (!(gap < -scaledMargin)) overlapsEverywhere = false;
        return true;
    }

    static float Projection(in ConvexShape box, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(box.BoxHalfX, axis)) + MathF.Abs(Vector3.Dot(box.BoxHalfY, axis)) + MathF.Abs(Vector3.Dot(box.BoxHalfZ, axis));

    /// <summary>
    /// For a ball and a turned box (a ship's hull and another ship's aggro ball): 1 when the ball
    /// clearly reaches the box's inner ball, which the box holds, -1 when it clearly stays off its
    /// outer ball, which holds the box; 0 between them, within the margin or for numbers not finite.
    /// </summary>
    static int BallReachTurned(in SweepBox ball, in SweepBox box)
    {
        var r = (ball.MaxX - ball.MinX) * 0.5f;
        var distanceSquared = CentreDistanceSquared(ball, box);
        var margin = RadiusMargin * (r + box.OuterRadius) + ExtentMargin * MathF.Max(ball.Extent, box.Extent);
        if (!float.IsFinite(distanceSquared) || !float.IsFinite(margin)) return 0;
        var near = r + box.InnerRadius - margin;
        if (near > 0 && distanceSquared < near * near) return 1;
        var far = r + box.OuterRadius + margin;
        return distanceSquared > far * far ? -1 : 0;
    }

    /// <summary>
    /// 1 when two balls clearly reach each other (aggro balls of ships near one another), -1 when
    /// they clearly stay apart, 0 within the margin around the sum of their radii or for numbers not
    /// finite (the shape test decides).
    /// </summary>
    static int BallsReach(in SweepBox a, in SweepBox b)
    {
        var reach = (a.MaxX - a.MinX + b.MaxX - b.MinX) * 0.5f;
        var margin = RadiusMargin * reach + ExtentMargin * MathF.Max(a.Extent, b.Extent);
        return Clearly(CentreDistanceSquared(a, b), reach, margin);
    }

    /// <summary>
    /// 1 when the ball clearly reaches into the upright box, -1 when it clearly stays out, 0 within
    /// the margin around the box's surface or for numbers not finite (the shape test decides).
    /// </summary>
    static int BallReachInto(in SweepBox ball, in SweepBox box)
    {
        var x = (ball.MinX + ball.MaxX) * 0.5f;
        var y = (ball.MinY + ball.MaxY) * 0.5f;
        var z = (ball.MinZ + ball.MaxZ) * 0.5f;
        var r = (ball.MaxX - ball.MinX) * 0.5f;
        var dx = MathF.Max(MathF.Max(box.MinX - x, x - box.MaxX), 0);
        var dy = MathF.Max(MathF.Max(box.MinY - y, y - box.MaxY), 0);
        var dz = MathF.Max(MathF.Max(box.MinZ - z, z - box.MaxZ), 0);
        var margin = RadiusMargin * r + ExtentMargin * MathF.Max(ball.Extent, box.Extent);
        return Clearly(dx * dx + dy * dy + dz * dz, r, margin);
    }

    static float CentreDistanceSquared(in SweepBox a, in SweepBox b)
    {
        var dx = (a.MinX + a.MaxX - b.MinX - b.MaxX) * 0.5f;
        var dy = (a.MinY + a.MaxY - b.MinY - b.MaxY) * 0.5f;
        var dz = (a.MinZ + a.MaxZ - b.MinZ - b.MaxZ) * 0.5f;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>1 when the distance is clearly within the reach, -1 when clearly beyond it, 0 within the margin or for numbers not finite.</summary>
    static int Clearly(float distanceSquared, float reach, float margin)
    {
        if (!float.IsFinite(distanceSquared) || !float.IsFinite(margin)) return 0;
        if (reach > margin && distanceSquared < (reach - margin) * (reach - margin)) return 1;
        return distanceSquared > (reach + margin) * (reach + margin) ? -1 : 0;
    }

    static float MaxAbs(Vector3 min, Vector3 max)
    {
        var size = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    /// <summary>Both corners of the inner box lie in the outer one, compared as the shape test compares them.</summary>
    static bool Contains(in SweepBox outer, in SweepBox inner) =>
        Holds(outer, inner.MinX, inner.MinY, inner.MinZ) && Holds(outer, inner.MaxX, inner.MaxY, inner.MaxZ);

    static bool Holds(in SweepBox box, float x, float y, float z) =>
        x >= box.MinX && x <= box.MaxX && y >= box.MinY && y <= box.MaxY && z >= box.MinZ && z <= box.MaxZ;

    static void File(ref Filed[]? list, ref int listCount, int place, float minX)
    {
        list ??= new Filed[8];
        if (listCount == list.Length) Array.Resize(ref list, list.Length * 2);
        list[listCount++] = new Filed { Place = place, MinX = minX };
    }

    static void Append(ref int[] list, ref int listCount, int value)
    {
        if (listCount == list.Length) Array.Resize(ref list, list.Length * 2);
        list[listCount++] = value;
    }
}

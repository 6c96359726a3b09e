/*
 * Checks how the castle upgrade panel and its forge look and sound, mostly on panels made by
 * Stand, which builds one at a given size and selects a card. Layout tests compare measured
 * rectangles with a reference table or with the sizing formula worked out again in the test.
 * Display tests call the forge directly with a state and times, while sound tests go through whole
 * attempts and look at the audio source and the interface audio event. The last tests decode the
 * shipped clips and check that a headless panel stays silent.
 */
using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Settings;
using Zav.Game.UI;

namespace Zav.Game.Tests.Castle;

/// <summary>
/// The forge presentation on the built panel: the reference layout at twice the size and at zero
/// height, the effects table squeezed under a tall description, the artwork mask and the auto-size
/// bounds; the mapping of each forge state to caption, ring, artwork and rule line; the sounds and
/// their volumes; and the card's level pop.
/// </summary>
public sealed class CastleUpgradePresentationTests : IDisposable
{
    /// <summary>
    /// Stand adds what it builds here, so that Dispose can release it even when an assertion fails
    /// midway.
    /// </summary>
    readonly List<CastlePanelStandIn> stands = new();

    public void Dispose()
    {
        foreach (var s in stands) s.Dispose();
    }

    /// <summary>
    /// The defaults are the reference size, at which the layout scale is 1. Selecting a card gives
    /// the panel an icon, texts and effect rows before anything is measured.
    /// </summary>
    CastlePanelStandIn Stand(float width = 470, float height = 762)
    {
        var stand = new CastlePanelStandIn(width: width, height: height);
        stands.Add(stand);
        stand.Select(stand.Card);
        return stand;
    }

    static (Vector2 position, Vector2 size)[] Placements(CastlePanelStandIn s) => s.On(() =>
    {
        // The order of this array must match Reference below, because the two are paired by index.
        // An element that is missing gives null here and makes the test fail when its rectangle is
        // read.
        var d = s.Panel;
        var panel = d.Transform;
        Transform?[] placed =
        [
            d.title?.Transform, d.levelText?.Transform, d.icon?.Transform, panel.Find("SelectedIconFrame"), d.status?.Transform,
            panel.Find("StatusBackground"), panel.Find("Separator"), d.bodyScroll?.Transform, d.forge!.seal!.Transform,
            d.forge.chance!.Transform, d.nextLevel?.Transform, panel.Find("CostBackground"), d.currency?.Transform,
            d.requirement?.Transform, d.forge.warning!.Transform, d.action?.Transform,
        ];
        return placed.Select(t => (RectTransform)t!).Select(r => (r.AnchoredPosition, r.SizeDelta)).ToArray();
    });

    /// <summary>
    /// Left edge, top edge, width and height at 470 by 762, with the top edge counted downwards
    /// from the panel's top. Most wide entries leave 24 on both sides: 470 - 2 * 24 = 422.
    /// </summary>
    static readonly (float x, float y, float w, float h)[] Reference =
    [
        (132, 18, 314, 64), (132, 86, 314, 28), (24, 18, 96, 96), (20, 14, 104, 104), (24, 122, 422, 36), (20, 120, 430, 40),
        (24, 168, 422, 1), (24, 180, 422, 168), (24, 348, 422, 138), (24, 490, 422, 28), (24, 520, 422, 26), (20, 552, 430, 58),
        (24, 556, 422, 50), (24, 616, 422, 28), (24, 646, 422, 28), (24, 678, 422, 58),
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_element_sits_on_the_reference_layout_scaled_to_the_panel(float scale)
    {
        var placed = Placements(Stand(470 * scale, 762 * scale));
        for (var i = 0; i < Reference.Length; i++)
        {
            // The sign of y is turned because anchored positions go up while the table counts
            // down. At scale 2 the first entry, (132, 18, 314, 64), becomes position (264, -36)
            // and size (628, 128).
            var (x, y, w, h) = Reference[i];
            Assert.Equal((new Vector2(x, -y) * scale, new Vector2(w, h) * scale), placed[i]);
        }
    }

    [Fact]
    public void A_panel_of_zero_height_moves_nothing()
    {
        var s = Stand();
        var before = Placements(s);
        // A scale taken from this height would be 0 and collapse the elements onto one point, so
        // Layout has to leave the earlier placement as it was.
        s.On(() =>
        {
            ((RectTransform)s.Panel.Transform).SizeDelta = new Vector2(470, 0);
            s.Forge.Layout();
        });
        Assert.Equal(before, Placements(s));
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(1, 1)]
    [InlineData(10, 2)]
    public void The_effect_rows_shrink_to_fit_the_body_under_a_tall_description_and_never_grow_past_44(int count, float scale)
    {
        var s = Stand(470 * scale, 762 * scale);
        s.On(() =>
        {
            // Forty sentences need far more room than the description may take, which forces it to
            // its limit of 32% of the body.
            s.Card.Description = string.Concat(Enumerable.Repeat("A long account of the reload drill of the castle gun crews. ", 40));
            s.Card.Stats = CastlePanelStandIn.Stats(count);
        });
        s.Client.Frame();
        var (description, list, rows) = s.On(() => (
            s.Panel.description!.RectTransform.SizeDelta.Y,
            s.Panel.comparisonContent!,
            s.Panel.rows.Where(r => r.ActiveSelf).Select(r => (RectTransform)r.Transform).ToArray()));
        var body = 168 * scale;
        Assert.Equal(0.32f * body, description, 3);
        Assert.Equal(count, rows.Length);
        var rowHeight = s.On(() => rows[0].SizeDelta.Y);
        // The rows share what the description and a 44-unit allowance leave over. At scale 1 that
        // is 168 - 53.76 - 44 = 70.24: ten rows get 7.024 each, while a single row is capped at
        // 44. At scale 2 ten rows get 14.048.
        Assert.Equal(Math.Min(44 * scale, (body - description - 44 * scale) / count), rowHeight, 3);
        Assert.True(rowHeight <= 44 * scale + 1e-3f);
        var listTop = s.On(() => -list.AnchoredPosition.Y);
        // The small tolerance absorbs float rounding when the rows fill the body exactly.
        Assert.True(listTop + count * rowHeight <= body + 1e-3f, "the rows run out of the body");
        // Rows are stacked without gaps from the top of the list, so with ten rows of 7.024 the
        // last one starts at -63.216.
        Assert.Equal(s.On(() => (count - 1) * -rowHeight), s.On(() => rows[^1].AnchoredPosition.Y), 3);
        // The column is a share of the 422 content width: it starts at 0.43 * 422 = 181.46 and is
        // 0.26 * 422 = 109.72 wide at scale 1.
        Assert.Equal(s.On(() => (0.43f * 422 * scale, 0.26f * 422 * scale)),
            s.On(() => (((RectTransform)rows[0].Find("Current")!).AnchoredPosition.X, ((RectTransform)rows[0].Find("Current")!).SizeDelta.X)));
    }

    [Fact]
    public void The_artwork_mask_fits_inside_the_rings_and_the_labels_auto_size_within_their_bounds()
    {
        var s = Stand();
        var (side, forgeSize) = s.On(() => (s.Forge.artworkMask!.SizeDelta, s.Forge.seal!.RectTransform.Size));
        // The tighter of the two ring radii counts, less a margin of 8. For a forge of 422 by 138
        // that is min(92.84, 46.92) - 8 = 38.92, so the mask is a square of 77.84.
        var expected = 2 * (MathF.Min(0.22f * forgeSize.X, 0.34f * forgeSize.Y) - 8);
        Assert.Equal(new Vector2(expected), side);
        Assert.False(s.On(() => s.Forge.artworkMask!.SceneObject.GetComponent<Mask>()!.ShowMaskGraphic));
        // Hidden labels are included, since they must keep to the same minimum of 12 when they are
        // shown later.
        var bounds = s.On(() => s.Panel.GetComponentsInChildren<TextLabel>(includeInactive: true).ToDictionary(l => l, l => (l.AutoSize, l.MinFontSize, l.MaxFontSize)));
        Assert.Equal((true, 12f, 23f), bounds[s.Forge.phase!]);
        Assert.Equal((true, 12f, 26f), bounds[s.Panel.title!]);
        Assert.Equal((true, 12f, 14f), bounds[s.Forge.warning!]);
        Assert.Equal((true, 12f, 22f), bounds[s.Panel.requirement!]);
        Assert.All(bounds.Values, b => Assert.Equal((true, 12f), (b.AutoSize, b.MinFontSize)));
        Assert.False(s.On(() => s.Panel.bodyScroll!.Enabled));
        Assert.False(s.On(() => s.Panel.Transform.Find("Hint")!.SceneObject.ActiveSelf));
    }

    [Theory]
    // state, complete, elapsed, age, caption key, size, ring fill, grey artwork, rule key
    [InlineData(1, false, 1.1f, 0f, "ui_castle_chance_charging", 19, 0.5f, false, "ui_castle_chance_rule")]
    [InlineData(1, false, 3.5f, 0f, "ui_castle_chance_sealing", 19, 0.98f, false, "ui_castle_chance_rule")]
    [InlineData(2, false, 0f, 0.3f, "ui_castle_upgrade_success", 23, 0f, false, "ui_castle_chance_spent")]
    [InlineData(3, false, 0f, 0.3f, "ui_castle_chance_failed", 23, 0f, true, "ui_castle_chance_spent")]
    [InlineData(0, true, 0f, 0f, "ui_castle_upgrade_max", 19, 0f, false, "ui_castle_chance_rule")]
    [InlineData(0, false, 0f, 0f, "ui_castle_chance_forge", 19, 0f, false, "ui_castle_chance_rule")]
    public void Each_forge_state_maps_to_its_caption_ring_artwork_and_rule_line(int state, bool complete, float elapsed, float age, string caption, float size, float fill, bool grey, string rule)
    {
        var s = Stand();
        var p = s.Forge;
        var sprite = s.On(() => s.Panel.icon!.Sprite);
        // Calls Display directly, so state and times are exact and no attempt or frame timing is
        // involved. The final 7 is the amount that must turn up in the spent line.
        s.On(() => p.Display(sprite, complete, elapsed, state, age, 7));
        Assert.Equal((s.Text(caption), size), s.On(() => (p.phase!.Text, p.phase.FontSize)));
        // While charging, the ring follows the time elapsed over the 2.2 s of the charge clip: 1.1
        // s gives 0.5. At 3.5 s the clip is over and the ring stands at 0.98 until an answer
        // comes.
        Assert.Equal(fill, s.On(() => p.seal!.progress), 4);
        Assert.Equal(grey ? new Color(0.57f, 0.53f, 0.48f, 1) : Color.White, s.On(() => p.artwork!.Color));
        Assert.Equal(rule == "ui_castle_chance_spent" ? s.Text(rule, 7) : s.Text(rule), s.On(() => p.warning!.Text));
        Assert.Equal(("", false), s.On(() => (p.chance!.Text, p.chance.SceneObject.ActiveSelf)));
        // Charging and success pulse with the loudness of their own clip, sampled at the elapsed
        // time and at the result's age respectively. Failure and idle have no envelope, so their
        // artwork must stay at scale 1.
        var envelope = state == 1 ? CastleUpgradeSounds.Shared.ChargeEnvelope : state == 2 ? CastleUpgradeSounds.Shared.SuccessEnvelope : null;
        var pulse = state == 1 ? 0.14f : state == 2 ? 0.18f : 0;
        var impact = LoudnessEnvelope.Sample(envelope, state == 1 ? elapsed : age);
        // The artwork swells by at most a set share of the loudness, 14% or 18%, while the ring
        // receives the loudness unscaled as its beat.
        Assert.Equal(new Vector3(1 + pulse * impact), s.On(() => p.artwork!.Transform.LocalScale));
        Assert.Equal(impact, s.On(() => p.seal!.beat), 4);
        // With a silent envelope the two checks above would pass on zeros, so this demands a real
        // pulse at 1.1 s.
        if (state == 1 && elapsed < 2.2f) Assert.True(impact > 0.12f, "the charge hum is silent at its middle");
    }

    [Fact]
    public void Charge_and_success_play_at_the_forges_share_of_the_interface_volume_and_failure_as_interface_feedback()
    {
        var s = Stand();
        var played = new List<(AudioClip clip, float volume)>();
        s.On(() =>
        {
            ClientSettings.Current.ui = 0.6f;
            // Collects what goes through the interface audio. Charge and success use the forge's
            // own source and must leave the list empty; failure must land in it.
            ClientUiAudio.Boot()!.Played += (clip, volume) => played.Add((clip, volume));
        });
        s.Attempt(s.Card, 3);
        // Read after the attempt has begun, because the source stays null until a clip is really
        // played. The expected volume is 0.45 * 0.6 = 0.27.
        var source = s.On(() => s.Forge.chargeSource!);
        Assert.Equal(("Charge", 0.45f * 0.6f, false), s.On(() => (source.Clip!.Name, source.Volume, source.Spatial)));
        s.Reveal(s.Card, CastlePanelStandIn.Result(CastleUpgradeOutcome.Success, 3, 4));
        Assert.Equal(("Success", 0.45f * 0.6f), s.On(() => (source.Clip!.Name, source.Volume)));
        Assert.Empty(played);

        s.Attempt(s.Card, 4);
        s.Reveal(s.Card, CastlePanelStandIn.Result(CastleUpgradeOutcome.Failed, 4, 4));
        Assert.Equal([("Failure", 0.45f * 0.6f)], played.Select(p => (p.clip.Name, p.volume)));

        s.Attempt(s.Card, 4);
        // Disabling the forge in the middle of a charge must cut the sound, or it would run on
        // after the panel is gone.
        s.On(() => s.Forge.Enabled = false);
        Assert.False(s.On(() => source.IsPlaying));
    }

    [Fact]
    public void A_missing_clip_is_warned_about_at_each_use_until_it_loads()
    {
        var s = Stand();
        s.On(() => s.Forge.sounds = new CastleUpgradeSounds("Effects/NoSuchCastleAudio/"));
        s.On(() => s.Forge.PlayCharge());
        // The second call must warn again: a failed load is not remembered, so a clip that becomes
        // available later can still be picked up.
        s.On(() => s.Forge.PlayCharge());
        Assert.Equal(2, s.Client.Lines.Count(l => l.Contains(CastleUpgradeSounds.MissingWarning + "Charge")));
        Assert.Null(s.On(() => s.Forge.chargeSource));
    }

    [Fact]
    public void The_level_pop_runs_six_tenths_of_a_second_and_a_second_play_restores_the_label_first()
    {
        var s = Stand();
        var (pop, label, ring) = s.On(() =>
        {
            var holder = UiTestHarness.Node((RectTransform)s.Panel.Transform, "CardLevel", size: new Vector2(60, 30));
            var text = holder.SceneObject.AddComponent<TextLabel>();
            // An uncommon colour, so that a label restored to a default such as white would be
            // noticed.
            text.Color = new Color(0.2f, 0.3f, 0.4f, 1);
            var ringGraphic = UiTestHarness.Node(holder, "LevelRing", size: new Vector2(40, 40)).SceneObject.AddComponent<CastleSkillUpgradeRing>();
            var feedback = holder.SceneObject.AddComponent<CastleSkillUpgradeFeedback>();
            feedback.levelLabel = text;
            feedback.ring = ringGraphic;
            return (feedback, text, ringGraphic);
        });
        s.On(() => pop.Play());
        Assert.Equal((new Vector3(0.7f), 0.95f, new Color(1, 0.85f, 0.38f, 1)), s.On(() => (ring.Transform.LocalScale, ring.Color.A, label.Color)));
        // Halfway through, the ring has grown from 0.7 to 0.99, its alpha has dropped to half of
        // 0.95, and the label is at 1.16 of its size.
        s.On(() => pop.SetProgress(0.5f));
        Assert.Equal(0.7f + 0.29f, s.On(() => ring.Transform.LocalScale.X), 4);
        Assert.Equal(0.475f, s.On(() => ring.Color.A), 4);
        Assert.Equal(1.16f, s.On(() => label.Transform.LocalScale.X), 4);

        // Started while the label is still enlarged and tinted. Play must restore it before saving
        // the originals, or the half-finished look would be saved and kept when the pop ends.
        s.On(() => pop.Play());
        Assert.Equal((Vector3.One, new Color(0.2f, 0.3f, 0.4f, 1)), s.On(() => (pop.originalScale, pop.originalColor)));
        var frames = 0;
        while (s.On(() => pop.running) && frames < 40)
        {
            s.Client.Frame();
            frames++;
        }
        // 0.6 s at 1/30 s a frame is 18 frames, with one either way for rounding. The loop's cap
        // of 40 lies outside the range, so a pop that never ends fails here.
        Assert.InRange(frames, 17, 19);
        Assert.Equal((Vector3.One, new Color(0.2f, 0.3f, 0.4f, 1), false), s.On(() => (label.Transform.LocalScale, label.Color, ring.SceneObject.ActiveSelf)));
    }

    [Fact]
    public void The_shipped_clips_decode_without_a_sound_device_and_the_charge_hum_pulses()
    {
        var charge = AudioClip.Load(CastleUpgradeSounds.DefaultFolder + "Charge")!;
        Assert.NotNull(charge.Samples);
        Assert.Equal(2.2f, charge.Length, 2);
        var envelope = LoudnessEnvelope.Of(charge)!;
        // Samples in one sixtieth of a second over all channels; at 44100 Hz in stereo that would
        // be 2 * 735 = 1470.
        var window = charge.Channels * (charge.SampleRate / 60);
        // Rounds up, so a last window that is only partly filled still gets a value: 1000 samples
        // in windows of 300 make 4.
        Assert.Equal((charge.Samples!.Length + window - 1) / window, envelope.Length);
        // Counts local maxima above 0.12. The strict test on the left and the loose one on the
        // right count a flat top once, and the first and last values are left out because they
        // lack a neighbour.
        var peaks = Enumerable.Range(1, envelope.Length - 2).Count(i => envelope[i] > envelope[i - 1] && envelope[i] >= envelope[i + 1] && envelope[i] > 0.12f);
        Assert.InRange(peaks, 6, 12);
        foreach (var name in new[] { "Success", "Failure" })
            Assert.True(AudioClip.Load(CastleUpgradeSounds.DefaultFolder + name)!.Samples is { Length: > 0 }, name);
    }

    [Fact]
    public void A_headless_panel_loads_and_plays_nothing()
    {
        using var ui = new UiTestHarness();
        var panel = CastleUpgradeDetailsLayout.Build((RectTransform)ui.Canvas().Transform, 0, 0);
        var sounds = new CastleUpgradeSounds(CastleUpgradeSounds.DefaultFolder);
        panel.EnsurePresentation();
        panel.forge!.sounds = sounds;
        // A charge one second in would enlarge the artwork if an envelope were loaded, so the
        // scale of 1 checked at the end shows that none was.
        panel.forge.Display(null, false, 1, CastleUpgradeForge.Charging, 0, 0);
        panel.forge.PlayCharge();
        panel.forge.PlayResult(false);
        Assert.Null(sounds.Charge);
        Assert.Null(sounds.Failure());
        Assert.Null(panel.forge.chargeSource);
        Assert.Equal(1, panel.forge.artwork!.Transform.LocalScale.X);
    }
}

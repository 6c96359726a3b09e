/*
 * Checks the cauldron's reward reveal and its bubbles by calling the window's methods directly and
 * stepping the client's clock one frame at a time. The constructor opens the window through the
 * bar, so the tests start with it open. The timed tests read the state first and step afterwards,
 * which makes reading n the state n/30 s after the effect began. The reveal is measured on real
 * time and the bubbles on game time, so the tests change the time scale to tell the two apart.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.UI;

namespace Zav.Game.Tests.SpecialMap;

/// <summary>
/// The cauldron's reward reveal and bubbles on the client's manual clock, frame by frame: the
/// reveal's fade, rise and sparks against their formulas on real time whatever the game's time
/// scale, its end and its replacement, what it needs, closing the window under it; the bubbles'
/// stagger and life on game time, and the warning without their parts.
/// </summary>
public sealed class CauldronRevealTests : IDisposable
{
    /// <summary>
    /// Has to equal the time that one step of the session's clock takes, because the expected
    /// curves are computed from the frame number times this value.
    /// </summary>
    const double Frame = 1.0 / 30;
    readonly SpecialMapSession maps = new();

    public CauldronRevealTests()
    {
        maps.On(() => maps.Session.Bar.ToggleDodurBoiler());
        maps.Frame(2);
    }

    public void Dispose() => maps.Dispose();

    UIDodurBoiler Boiler => maps.Boiler;

    static ScriptableItem Token => ScriptableItem.TryGetByName("Castle Token", out var item) ? item : throw new InvalidOperationException();

    /// <summary>
    /// Gives null both when no reveal was made and when the window still refers to a destroyed one,
    /// so callers need not tell these cases apart.
    /// </summary>
    SceneObject? Root => maps.On(() => Boiler.rewardRevealRoot is { IsDestroyed: false } root ? root : null);

    [Fact]
    public void The_reveal_fades_rises_and_circles_by_its_formulas_on_real_time_and_is_gone_after_one_and_a_half_seconds()
    {
        // At half speed the two clocks drift apart: after 30 frames real time is 1 s and game time
        // 0.5 s, so a reveal that ran on game time would miss the formulas below.
        maps.On(() => GameTime.TimeScale = 0.5);
        maps.On(() => Boiler.ShowResult(Token, 1234));
        // Kept in a local because Root turns null at the end, while the last checks still need
        // this very object.
        var root = Root!;
        var rect = maps.On(() => (RectTransform)root.Transform);
        var group = maps.On(() => root.GetComponent<CanvasGroup>()!);
        Assert.Equal(UIDodurBoiler.RevealRootName, maps.On(() => root.Name));
        Assert.Same(maps.On(() => Boiler.rewardArtwork), maps.On(() => rect.Parent));
        Assert.False(maps.On(() => group.BlocksRaycasts || group.Interactable));
        Assert.Equal((new Vector2(0.67f, 0.44f), new Vector2(120)), maps.On(() => (rect.AnchorMin, rect.SizeDelta)));
        var amount = maps.On(() => rect.Find("RewardAmount")!.SceneObject.GetComponent<TextLabel>()!);
        Assert.Equal($"<b>×1.234</b>\n<size=80%>{maps.On(() => Token.DisplayName)}</size>", maps.On(() => amount.Text));
        var outline = maps.On(() => amount.SceneObject.GetComponent<Outline>()!);
        Assert.Equal(0.16f * 21, maps.On(() => outline.EffectDistance.X), 4);
        Assert.Equal(UIDodurBoiler.AmountOutlineColor, maps.On(() => outline.EffectColor));
        var sparks = maps.On(() => Enumerable.Range(0, rect.ChildCount).Select(i => rect.GetChild(i)).Where(c => c.SceneObject.Name == "Spark").Cast<RectTransform>().ToList());
        Assert.Equal(8, sparks.Count);
        // The rise is 24% of the artwork's height, capped at 150, a cap reached from a height of
        // 625 on.
        var rise = maps.On(() => MathF.Min(0.24f * Boiler.rewardArtwork!.Height, 150));

        // Frame 44 is at about 1.467 s, the last one before the end at 1.5 s. No frame may run
        // between ShowResult and this loop, or the readings would be shifted against t.
        for (var frame = 0; frame <= 44; frame++)
        {
            var t = (float)(frame * Frame);
            var h = Math.Clamp(t / 0.3f, 0, 1);
            // Cubic ease-out that is finished at 0.3 s, which is frame 9. At t = 0.15, h is 0.5
            // and e is 0.875, so the scale checked below is 0.18 + 0.7175 + 0.14, about 1.04,
            // before it settles at 1.
            var e = 1 - MathF.Pow(1 - h, 3);
            // Product of a fade-in over 0.06 s and a fade-out that starts at 1.25 s: frame 1 gives
            // about 0.56 and frame 44 about 0.13.
            Assert.Equal(Math.Clamp(t / 0.06f, 0, 1) * Math.Clamp((1.5f - t) * 4, 0, 1), maps.On(() => group.Alpha), 3);
            Assert.Equal(e * rise + 3 * MathF.Sin(4 * t), maps.On(() => rect.AnchoredPosition.Y), 2);
            Assert.Equal(0.18f + 0.82f * e + 0.14f * MathF.Sin(MathF.PI * h), maps.On(() => rect.LocalScale.X), 3);
            // Only the distance from the anchor is compared, which swings between 35 and 55 with a
            // phase shifted by the spark's index; the angle is not checked.
            for (var i = 0; i < 8; i++)
                Assert.Equal(45 + 10 * MathF.Sin(3 * t + i), maps.On(() => sparks[i].AnchoredPosition.Length()), 2);
            maps.Frame();
        }
        // At 1.5 s (give or take the frames' rounding) it is invisible, and gone the frame after.
        Assert.True(Root == null || maps.On(() => group.Alpha) < 1e-3);
        maps.Frame();
        Assert.Null(Root);
        Assert.True(maps.On(() => root.IsDestroyed));
        Assert.Null(maps.On(() => Boiler.rewardRevealRoutine));
    }

    [Fact]
    public void A_new_reward_replaces_the_running_reveal_and_closing_the_window_destroys_it_at_once()
    {
        maps.On(() => Boiler.ShowResult(Token, 1));
        var first = Root!;
        // Five frames are about 0.17 s, far short of the reveal's 1.5 s, so the first one can only
        // have gone because the second replaced it.
        maps.Frame(5);
        maps.On(() => Boiler.ShowResult(Token, 2));
        Assert.True(maps.On(() => first.IsDestroyed));
        var second = Root!;
        Assert.NotSame(first, second);
        Assert.Single(maps.On(() => Boiler.rewardArtwork!.SceneObject.GetComponentsInChildren<CanvasGroup>().ToList()));
        maps.On(() => Boiler.PlayUIEffect());
        Assert.NotEmpty(maps.On(() => Boiler.Bubbles.ToList()));
        // No frame runs between closing and the checks, so the reveal and the bubbles have to be
        // cleared within the close itself.
        maps.On(() => maps.Session.Bar.ToggleDodurBoiler());
        Assert.True(maps.On(() => second.IsDestroyed), "the reveal outlived its window");
        Assert.Null(Root);
        Assert.Empty(maps.On(() => Boiler.Bubbles.ToList()));
    }

    [Fact]
    public void No_reveal_without_artwork_or_item_image()
    {
        var plain = maps.On(() => Asset.Create<ScriptableItem>("Plain Cargo"));
        maps.On(() => Boiler.ShowResult(plain, 1));
        Assert.Null(Root);
        Assert.True(maps.On(() => Boiler.resultPanel!.ActiveSelf));
        var artwork = maps.On(() => Boiler.rewardArtwork);
        maps.On(() => Boiler.rewardArtwork = null);
        maps.On(() => Boiler.ShowResult(Token, 1));
        Assert.Null(Root);
        // Both rewards reached the history although neither had a reveal: a missing picture costs
        // the animation, not the record.
        Assert.Equal(2, maps.On(() => Boiler.rewardHistory.Count));
        maps.On(() => Boiler.rewardArtwork = artwork);
    }

    [Fact]
    public void Five_bubbles_rise_a_fifth_of_a_second_apart_on_game_time_and_each_is_gone_after_two_seconds()
    {
        maps.On(() => Boiler.PlayUIEffect());
        var counts = new List<int>();
        for (var frame = 0; frame <= 90; frame++)
        {
            // Read before the step, so counts[n] belongs to n frames after the start. Bubbles
            // start at frames 0, 6, 12, 18 and 24 and live for 60 frames; the samples keep clear
            // of those edges to allow for rounding. At 63 the first has gone and the second has
            // until 66, and by 90 the last, due at 84, has gone too.
            counts.Add(maps.On(() => Boiler.Bubbles.Count));
            maps.Frame();
        }
        // Frame n shows the world n/30 s after the effect started.
        Assert.Equal(1, counts[0]);
        Assert.Equal(2, counts[7]);
        Assert.Equal(5, counts[26]);
        Assert.Equal(5, counts[58]);
        Assert.Equal(4, counts[63]);
        Assert.Equal(0, counts[90]);
        var parent = maps.On(() => Boiler.bubbleSpawnPoint!.Parent!);
        Assert.DoesNotContain(maps.On(() => Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject).ToList()), o => maps.On(() => !o.IsDestroyed && o.Name == UIDodurBoiler.BubbleName));

        // With game time stopped the first bubble still appears at once, but 30 frames bring no
        // second one and do not age the first.
        maps.On(() => GameTime.TimeScale = 0);
        maps.On(() => Boiler.PlayUIEffect());
        maps.Frame(30);
        Assert.Equal(1, maps.On(() => Boiler.Bubbles.Count));
    }

    [Fact]
    public void Without_spawn_point_or_sprite_the_bubbles_only_warn()
    {
        // The sprite alone is missing here, and that is enough to hold the bubbles back.
        maps.On(() => Boiler.bubbleSprite = null);
        maps.On(() => Boiler.PlayUIEffect());
        maps.Frame();
        Assert.Empty(maps.On(() => Boiler.Bubbles.ToList()));
        Assert.Contains(UIDodurBoiler.MissingBubblePartsWarning, maps.Session.Client.Lines);
        Assert.Contains("❌ Bubble Spawn Point or Bubble Sprite not assigned!", UIDodurBoiler.MissingBubblePartsWarning);
    }
}

/*
 * Builds a temporary group of objects over the cauldron artwork and animates it from poses worked
 * out by CauldronRevealPose. StartRewardReveal clears the previous reveal, has BuildReveal create
 * the parts and starts the Reveal routine, which applies one pose per frame and then removes the
 * group. The root object and the routine are kept in fields, so that CancelReveal can end the
 * reveal early, as it does when the window is disabled.
 */
using System.Collections;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

// The reward rising out of the cauldron, on real time; one at a time, a new reward replaces it.
public sealed partial class UIDodurBoiler
{
    public const string RevealRootName = "CauldronRewardReveal";
    public const float AmountFontSize = 21;
    public const float OutlineShare = 0.16f;
    public static readonly Color HaloColor = new(0.88f, 0.74f, 0.34f, 0.35f);
    public static readonly Color SparkColor = new(1, 0.85f, 0.45f, 0.8f);
    public static readonly Color AmountColor = new(0.882f, 0.745f, 0.341f, 1);
    public static readonly Color AmountOutlineColor = new(10 / 255f, 15 / 255f, 18 / 255f, 1);

    /// <summary>The parts the running reveal moves.</summary>
    sealed record RevealParts(RectTransform Root, CanvasGroup Group, RectTransform Icon, RectTransform? Halo, RectTransform[] Sparks, float Rise);

    void StartRewardReveal(ScriptableItem item, Sprite? icon, int amount)
    {
        // These checks come before the cancel, so a reward without an icon leaves a reveal that is
        // already running untouched.
        if (rewardArtwork == null || panel is not { ActiveInHierarchy: true } || icon == null) return;
        CancelReveal();
        var parts = BuildReveal(rewardArtwork, item, icon, amount);
        rewardRevealRoot = parts.Root.SceneObject;
        rewardRevealRoutine = StartRoutine(Reveal(parts));
    }

    RevealParts BuildReveal(RectTransform artwork, ScriptableItem item, Sprite icon, int amount)
    {
        var root = NavalUiWidgets.Rect(artwork, RevealRootName, 0, 0, 0, 0);
        // The origin is a share of the artwork, measured from its bottom left: 0.67 and 0.44 of
        // 340 by 300 is about 228 across and 132 up. Both anchors are the same point, so the group
        // keeps its size of 120.
        root.Set(rewardOrigin, rewardOrigin, new Vector2(0.5f), Vector2.Zero, new Vector2(120));
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        // The group lies over the window and must not catch clicks meant for what is under it.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        // Invisible until the first pose sets the alpha.
        group.Alpha = 0;
        RectTransform? halo = null;
        var sparks = Array.Empty<RectTransform>();
        // The halo and the sparks both use the bubble sprite. Without it the halo stays null and
        // the spark array empty, and Apply copes with both.
        if (bubbleSprite != null)
        {
            halo = Picture(root, "GoldHalo", bubbleSprite, 154, HaloColor);
            sparks = Enumerable.Range(0, CauldronRevealPose.SparkCount).Select(_ => Picture(root, "Spark", bubbleSprite, 7, SparkColor)).ToArray();
        }
        var iconRect = Picture(root, "RewardIcon", icon, 88, Color.White);
        var text = NavalUiWidgets.Label(root, "RewardAmount", "", 0, 0, 0, 0, AmountFontSize);
        text.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -78), new Vector2(280, 64));
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = AmountColor;
        // The client's culture groups the digits of the amount; the item's name follows on a
        // smaller second line.
        text.Text = string.Format(LocalizationManager.Culture, "<b>×{0:N0}</b>\n<size=80%>{1}</size>", amount, item.DisplayName);
        var outline = text.SceneObject.AddComponent<Outline>();
        outline.EffectColor = AmountOutlineColor;
        // 0.16 * 21 gives an offset of 3.36 units, to the right and downwards.
        outline.EffectDistance = new Vector2(OutlineShare * AmountFontSize, -OutlineShare * AmountFontSize);
        // The rise depends on the artwork's height, read once here, so a later resize does not
        // alter a running reveal.
        return new RevealParts(root, group, iconRect, halo, sparks, CauldronRevealPose.Rise(artwork.Height));
    }

    static RectTransform Picture(RectTransform root, string name, Sprite sprite, float size, Color color)
    {
        var rect = NavalUiWidgets.Rect(root, name, 0, 0, 0, 0);
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return rect;
    }

    IEnumerator Reveal(RevealParts parts)
    {
        var t = 0f;
        // The time advances after the wait, so the first pose is the one at 0. Unscaled time keeps
        // the reveal running at its normal speed when game time is slowed or paused.
        while (panel is { ActiveInHierarchy: true } && t < CauldronRevealPose.Duration)
        {
            Apply(parts, new CauldronRevealPose(t, parts.Rise));
            yield return null;
            t += GameTime.UnscaledDeltaTime;
        }
        // Forgotten before the clean-up, so a later cancel does not try to stop a finished
        // routine.
        rewardRevealRoutine = null;
        DestroyRevealRoot();
    }

    /// <summary>
    /// Moving and scaling the root carries all the parts along; the icon, halo and sparks add their
    /// own motion relative to it.
    /// </summary>
    static void Apply(RevealParts parts, CauldronRevealPose pose)
    {
        parts.Group.Alpha = pose.Alpha;
        parts.Root.AnchoredPosition = pose.Position;
        parts.Root.LocalScale = new Vector3(pose.Scale);
        parts.Icon.RotationDegrees = pose.IconDegrees;
        if (parts.Halo != null)
        {
            parts.Halo.LocalScale = new Vector3(pose.HaloScale);
            parts.Halo.RotationDegrees = pose.HaloDegrees;
        }
        for (var i = 0; i < parts.Sparks.Length; i++) parts.Sparks[i].AnchoredPosition = pose.Spark(i);
    }

    /// <summary>Stops the running reveal and removes its objects at once.</summary>
    void CancelReveal()
    {
        StopRoutine(rewardRevealRoutine);
        rewardRevealRoutine = null;
        DestroyRevealRoot();
    }

    void DestroyRevealRoot()
    {
        // The root may already have been destroyed along with its parents; then just the reference
        // is cleared.
        if (rewardRevealRoot is { IsDestroyed: false } root)
        {
            root.SetActive(false);
            EngineObject.DestroyImmediate(root);
        }
        rewardRevealRoot = null;
    }
}

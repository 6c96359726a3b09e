using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;

namespace Zav.Game.UI;

/// <summary>
/// One goal of the captain's quest on the board's quest card: what to do, "current / required" with
/// a bar that turns green once done, and a picture of the goal: the target's portrait, a given
/// sprite, or a drawn symbol when neither gives one. Called on every refresh; the portrait is drawn
/// again only when its entity or sprite changes.
/// </summary>
public sealed class UIQuestTargetRow : Behaviour
{
    public static readonly Color DoneColor = new(0.22f, 0.77f, 0.49f, 1);
    public static readonly Color OpenColor = new(0.86f, 0.71f, 0.42f, 1);

    public Image? portrait;
    public Image? progressFill;
    public TextLabel? targetText;
    public TextLabel? countText;
    public CaptainGlyph? fallback;

    public Entity? lastEntity;
    public Sprite? lastSprite;
    public bool initialized;

    public void SetGoal(string title, int current, int required, Sprite? sprite, Entity? entity, CaptainGlyph.Symbol symbol)
    {
        if (targetText != null)
        {
            targetText.RichText = false;
            targetText.Text = title ?? "";
        }
        ShowCount(current, required);
        if (progressFill != null) progressFill.FillAmount = required >= 1 ? Math.Clamp((float)current / required, 0, 1) : 0;
        if (!initialized || entity != lastEntity || sprite != lastSprite) DrawPortrait(sprite, entity);
        ShowFallback(symbol);
    }

    void ShowCount(int current, int required)
    {
        if (countText == null) return;
        var max = Math.Max(required, 0);
        var shown = Math.Clamp(current, 0, max);
        countText.Text = shown.ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);
        countText.Color = required >= 1 && current >= required ? DoneColor : OpenColor;
    }

    void DrawPortrait(Sprite? sprite, Entity? entity)
    {
        if (entity != null) EntityPortrait.Apply(portrait, entity, entity.Name);
        else if (portrait != null)
        {
            portrait.Sprite = sprite;
            portrait.Enabled = sprite != null;
        }
        lastEntity = entity;
        lastSprite = sprite;
        initialized = true;
    }

    void ShowFallback(CaptainGlyph.Symbol symbol)
    {
        if (fallback == null) return;
        fallback.symbol = symbol;
        fallback.SetVerticesDirty();
        fallback.SceneObject.SetActive(portrait is not { Enabled: true, Sprite: not null });
    }
}

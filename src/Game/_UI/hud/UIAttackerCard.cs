/*
 * Draws one attacker on a reusable card. Show is meant to be called every frame while the card is
 * in use: it activates the object, binds the entity, refreshes the health and works out shake and
 * glow from the seconds since the attack, so no animation state is stored. Hide clears the
 * binding, which makes the next Show fill everything in again. The glow picture is built once, on
 * first use, and shared by the cards.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>One attacker's card: portrait, name, health bar and numbers; it shakes 0.35 s and glows 0.8 s after each hit, and a click targets the attacker.</summary>
public sealed class UIAttackerCard : Behaviour
{
    public const float GlowSeconds = 0.8f;
    public const float GlowPeak = 0.6f;
    public const float ShakeSeconds = 0.35f;
    public const float ShakePixels = 3;
    public const int GlowMargin = 24;
    public static readonly Color GlowColor = new(1, 0.36f, 0.1f, 1);
    static readonly Lazy<Sprite> glowSprite = new(BuildGlowSprite);

    public Slider? healthSlider;
    public TextLabel? nameText;
    public TextLabel? healthText;
    public Image? profileImage;
    public Image? glow;
    Image? healthFill;
    Entity? attacker;
    int portraitVariant;
    /// <summary>
    /// The numbers last written to healthText; -1 forces a new text after a change of attacker.
    /// </summary>
    int shownHealth = -1;
    int shownMaxHealth = -1;

    public RectTransform RectTransform => (RectTransform)Transform;
    public float Height => RectTransform.Rect.Height;
    public Entity? Attacker => attacker;

    // Each copy binds its own click: listeners are never copied with a clone.
    protected override void Start()
    {
        if (glow != null)
        {
            glow.Sprite = glowSprite.Value;
            glow.Type = ImageType.Sliced;
            glow.Enabled = false;
        }
        GetComponent<Button>()?.OnClick.AddListener(TargetAttacker);
        // Keeps the health bar from catching the pointer, so a click on it counts as a click on
        // the card.
        if (healthSlider != null)
            foreach (var graphic in healthSlider.SceneObject.GetComponentsInChildren<Graphic>(true)) graphic.RaycastTarget = false;
    }

    public void Show(Entity entity, Vector2 position, float secondsSinceAttack)
    {
        SceneObject.SetActive(true);
        Bind(entity);
        RefreshHealth();
        // The shake fades linearly from 3 pixels to 0: after 0.175 s it is 1.5 pixels sideways and
        // 0.9 up and down. From 0.35 s on the card rests exactly at its position. The two
        // different frequencies keep the movement from being a straight line.
        var a = Math.Clamp(1 - secondsSinceAttack / ShakeSeconds, 0, 1) * ShakePixels;
        var t = (float)GameTime.Time;
        RectTransform.AnchoredPosition = new Vector2(position.X + a * MathF.Sin(83 * t), position.Y + 0.6f * a * MathF.Sin(61 * t + 1));
        if (glow == null) return;
        // The glow fades slowly at first, then faster: after 0.4 s g is 0.5 and the opacity 0.75 *
        // 0.6 = 0.45. Past 0.8 s the formula turns negative, but the image is disabled by then.
        var g = secondsSinceAttack / GlowSeconds;
        glow.Enabled = g < 1;
        glow.Color = GlowColor with { A = (1 - g * g) * GlowPeak };
    }

    public void Hide()
    {
        attacker = null;
        SceneObject.SetActive(false);
    }

    void Bind(Entity entity)
    {
        var variant = EntityPortrait.Variant(entity);
        // Name and portrait are renewed only when the entity or its portrait variant changes,
        // since Show comes here every frame.
        if (entity == attacker && variant == portraitVariant) return;
        var name = UITarget.DisplayName(entity);
        if (entity != attacker)
        {
            shownHealth = -1;
            if (nameText != null) nameText.Text = name;
        }
        EntityPortrait.Apply(profileImage, entity, name);
        attacker = entity;
        portraitVariant = variant;
    }

    void RefreshHealth()
    {
        if (attacker?.health is not { } health) return;
        var fraction = health.Percent;
        if (healthSlider != null)
        {
            healthSlider.SetValueWithoutNotify(fraction);
            healthFill ??= healthSlider.FillRect?.GetComponent<Image>();
        }
        if (healthFill != null) healthFill.Color = UITarget.HealthColor(fraction);
        // Bar and colour follow in each call; the text is rebuilt only when one of its two numbers
        // has changed.
        if (healthText == null || (health.current == shownHealth && health.max == shownMaxHealth)) return;
        shownHealth = health.current;
        shownMaxHealth = health.max;
        healthText.Text = UITarget.HealthNumbers(shownHealth, shownMaxHealth);
    }

    /// <summary>The card's click: a living attacker becomes the captain's target.</summary>
    public void TargetAttacker()
    {
        // The attacker is checked again at the click, as it may have died since the card was last
        // drawn.
        if (Player.localPlayer is { } player && attacker is { IsDestroyed: false, health.current: > 0 } living)
            player.RequestTargetSelection(living.netIdentity);
    }

    // A soft white frame of constant width round a card of any size: sliced with 40-pixel borders.
    static Sprite BuildGlowSprite()
    {
        const int size = 96;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance outside the inner square, which covers pixels 24 to 71 on both axes; 0
            // within it.
            var dx = Math.Max(Math.Max(24 - x, x - 71), 0);
            var dy = Math.Max(Math.Max(24 - y, y - 71), 0);
            // Fades over 24 pixels outwards but only 8 inwards, leaving the middle clear. Halfway,
            // at 12 pixels out or 4 in, e is 0.5 and alpha 0.25, stored as 64.
            var e = dx > 0 || dy > 0 ? MathF.Sqrt(dx * dx + dy * dy) / GlowMargin : Math.Min(Math.Min(x - 24, 71 - x), Math.Min(y - 24, 71 - y)) / 8f;
            var alpha = MathF.Pow(Math.Clamp(1 - e, 0, 1), 2);
            var i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)MathF.Round(alpha * 255);
        }
        var texture = new Texture(size, size, pixels, "Attacker glow") { Wrap = TextureWrap.Clamp };
        // Borders of 40 leave a 16-pixel middle strip along which the fade doesn't vary, so
        // stretching it leaves the frame's width alone.
        return new Sprite(texture, null, new Vector2(0.5f, 0.5f), new Vector4(40), 1, "Attacker glow");
    }
}

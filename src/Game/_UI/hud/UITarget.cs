/*
 * Shows the entity the local player last fired at or healed, and separately keeps a ring on the
 * player's queued or current target. The projectile events only store an entity in lastShotTarget;
 * Update then does the drawing each frame, first the panel and then the ring. RefreshPanel also
 * decides when the stored entity is forgotten. The panel and the ring can therefore point at
 * different entities until a click on the panel asks the server to select the shown one.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

/// <summary>
/// The frame of the entity the captain last fired at: its name, health bar (green above 30 %, red
/// at or below) with "current / max" in Turkish grouping, and portrait. It follows shots, not the
/// selection; a click on it makes that entity the target, and it hides once the entity is dead.
/// </summary>
public sealed class UITarget : Behaviour
{
    public static readonly Color HealthHigh = new(0.0902f, 0.5333f, 0.3608f, 1);
    public static readonly Color HealthLow = new(0.86f, 0.25f, 0.22f, 1);
    public static readonly CultureInfo NumberCulture = CultureInfo.GetCultureInfo("tr-TR");
    public const float LowShare = 0.3f;

    /// <summary>
    /// Must not be this component's own object or a parent of it: RefreshPanel deactivates it, and
    /// the updates that show it again would stop.
    /// </summary>
    public SceneObject? panel;
    public Slider? healthSlider;
    public TextLabel? nameText;
    public TextLabel? healthText;
    public Image? profileImage;
    Image? healthFill;
    /// <summary>
    /// This entity, the sprite and the variant record the last portrait applied, so RefreshPortrait
    /// can skip unchanged frames.
    /// </summary>
    Entity? portraitTarget;
    Engine.Rendering.Sprite? portraitSprite;
    int portraitVariant;
    Entity? lastShotTarget;
    bool subscribed;
    public TargetCircle? circle;
    /// <summary>
    /// The entity the ring was last handled for, kept even while it is dead; circleShown tells
    /// whether the ring is on it.
    /// </summary>
    Entity? lastTarget;
    bool circleShown;

    /// <summary>The entity the panel shows, or none.</summary>
    public Entity? ShownTarget => Alive(lastShotTarget);

    /// <summary>
    /// The value is a share from 0 to 1, not 0 to 100: 0.31 gives the high colour, 0.3 the low one.
    /// </summary>
    public static Color HealthColor(float percent) => percent > LowShare ? HealthHigh : HealthLow;

    /// <summary>
    /// Either sign is enough: the state "DEAD" counts even with health left, and an entity without
    /// a health component counts as dead.
    /// </summary>
    public static bool IsDead(Entity entity) => entity.state == "DEAD" || entity.health is not { current: > 0 };

    /// <summary>The child name plate's text ("NameOverlay") or the object name, cut before its first " (".</summary>
    public static string DisplayName(Entity entity)
    {
        var text = entity.Name;
        var overlay = entity.Transform.Find("NameOverlay") ?? entity.Transform.Find("NameOwerlay");
        if (overlay?.GetComponent<WorldLabel>() is { } label) text = label.Text;
        else if (overlay?.GetComponent<TextLabel>() is { } textLabel) text = textLabel.Text;
        // "Sloop (3)" becomes "Sloop"; a text without " (" is returned whole.
        var cut = text.IndexOf(" (", StringComparison.Ordinal);
        return cut >= 0 ? text[..cut] : text;
    }

    /// <summary>
    /// The fixed culture groups with dots on every machine: 12500 and 20000 give "12.500 / 20.000".
    /// </summary>
    public static string HealthNumbers(int current, int max) =>
        current.ToString("N0", NumberCulture) + " / " + max.ToString("N0", NumberCulture);

    /// <summary>
    /// Tests only for null and destruction, not health. Turning a destroyed entity into null lets
    /// callers chain it with ?? and patterns.
    /// </summary>
    static Entity? Alive(Entity? entity) => entity is { IsDestroyed: false } ? entity : null;

    protected override void Start()
    {
        if (profileImage != null)
        {
            profileImage.Sprite = null;
            profileImage.Enabled = false;
        }
        if (panel != null)
        {
            var button = panel.GetComponent<Button>() ?? panel.AddComponent<Button>();
            button.OnClick.AddListener(SelectShownTarget);
        }
        // Clicks on the health bar must pass through it to the panel's button.
        if (healthSlider != null)
            foreach (var graphic in healthSlider.SceneObject.GetComponentsInChildren<Graphic>(true)) graphic.RaycastTarget = false;
    }

    protected override void OnEnable()
    {
        // The flag keeps subscribing and unsubscribing paired, so one shot is never handled twice
        // by this component.
        if (subscribed) return;
        subscribed = true;
        UIAttacker.OnProjectileFiredAt += HandleProjectileFired;
        UIAttacker.OnHealingProjectileFiredAt += HandleProjectileFired;
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        subscribed = false;
        UIAttacker.OnProjectileFiredAt -= HandleProjectileFired;
        UIAttacker.OnHealingProjectileFiredAt -= HandleProjectileFired;
    }

    public void HandleProjectileFired(Entity caster, Transform targetTransform)
    {
        if (caster == null || targetTransform == null || caster != Player.localPlayer) return;
        // The projectile may aim at a child transform, so the entity is searched for upwards. A
        // shot at oneself leaves the shown entity as it was.
        var entity = targetTransform.SceneObject.GetComponentInParent<Entity>();
        if (entity != null && entity != caster) lastShotTarget = entity;
    }

    /// <summary>The panel's click: the shown entity, while alive, becomes the captain's target on the server.</summary>
    public void SelectShownTarget()
    {
        if (Player.localPlayer is { } player && Alive(lastShotTarget) is { } shown && !IsDead(shown))
            player.RequestTargetSelection(shown.netIdentity);
    }

    protected override void Update()
    {
        // Without a local player the entity is forgotten, and RefreshPanel still runs so that the
        // panel hides.
        if (Player.localPlayer == null) lastShotTarget = null;
        RefreshPanel();
        if (Player.localPlayer is { } player) RefreshSelectionCircle(player);
    }

    /// <summary>Rings the queued target, else the current one; none, himself or a dead one shows no ring.</summary>
    public void RefreshSelectionCircle(Player player)
    {
        // A destroyed queued target falls through to the current one.
        var chosen = Alive(player.nextTarget) ?? Alive(player.target);
        if (chosen == null || chosen == player)
        {
            // Runs only on the change from some target to none, since lastTarget is cleared just
            // below.
            if (circle != null && lastTarget != null) circle.SetTarget(null);
            circleShown = false;
            lastTarget = null;
            return;
        }
        if (chosen != lastTarget && circle != null)
        {
            circle.SetTarget(chosen);
            circleShown = true;
        }
        lastTarget = chosen;
        var dead = IsDead(chosen);
        // Unequal flags mean the ring is already right: shown on a living target or hidden on a
        // dead one. Equal flags mean the target died while ringed, or came back to life while the
        // ring was off, so the ring is switched.
        if (circle == null || circleShown != dead) return;
        circleShown = !dead;
        circle.SetTarget(dead ? null : chosen);
    }

    void RefreshPanel()
    {
        // The entity is dropped for good: if it revives or becomes active again, the panel stays
        // hidden until another shot.
        if (Alive(lastShotTarget) is not { } target || IsDead(target) || !target.SceneObject.ActiveInHierarchy) lastShotTarget = null;
        panel?.SetActive(lastShotTarget != null);
        if (lastShotTarget is not { } shown)
        {
            // Clearing the record forces a fresh portrait for the next entity and releases the old
            // one.
            portraitTarget = null;
            portraitSprite = null;
            return;
        }
        var name = DisplayName(shown);
        var fraction = shown.health?.Percent ?? 0;
        if (healthSlider != null)
        {
            healthSlider.SetValueWithoutNotify(fraction);
            healthFill ??= healthSlider.FillRect?.GetComponent<Image>();
        }
        if (healthFill != null) healthFill.Color = HealthColor(fraction);
        if (nameText != null) nameText.Text = name;
        RefreshPortrait(shown, name);
        if (healthText != null && shown.health is { } health) healthText.Text = HealthNumbers(health.current, health.max);
    }

    void RefreshPortrait(Entity target, string displayName)
    {
        if (profileImage == null) return;
        var variant = EntityPortrait.Variant(target);
        // Also checks the image itself, so a sprite replaced or disabled elsewhere is applied
        // again. A null sprite counts as a finished result, which avoids a retry each frame for an
        // entity without a portrait.
        if (target == portraitTarget && variant == portraitVariant && profileImage.Sprite == portraitSprite
            && (portraitSprite == null || profileImage.Enabled)) return;
        EntityPortrait.Apply(profileImage, target, displayName);
        portraitTarget = target;
        portraitVariant = variant;
        portraitSprite = profileImage.Sprite;
    }
}

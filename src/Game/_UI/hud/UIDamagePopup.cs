using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;

namespace Zav.Game.UI;

/// <summary>
/// The number that rises from a hit ship, monster or tower: styled by the kind of report, it rises
/// for <see cref="floatDuration"/>, a critical one grows and pushes its icons outward, and it is
/// gone after <see cref="lifeTime"/>. One popup per hit; nothing pools them.
/// </summary>
public sealed class UIDamagePopup : Behaviour
{
    /// <summary>Screen pixels of the label per world font unit of the table below.</summary>
    public const float PixelsPerFontUnit = 4;
    public const float NormalSize = 4.5f;
    public const float CriticalSize = 5.5f;
    public const float CriticalGrowth = 1.5f;
    public const float IconDrift = 0.15f;
    /// <summary>Above every other overlay (tower plates and their marks) when the victim is a tower.</summary>
    public const int AboveIslandOrder = 4001;
    public const string PowderIconName = "PowderIcon";
    public const string ShieldIconName = "ShieldIcon";

    static readonly Color Hit = new(0.9f, 0.3f, 0.3f);
    static readonly Color Powdered = new(1, 0.5f, 0);
    static readonly Color Critical = new(1, 0, 0);
    static readonly Color Blocked = new(0, 0, 1);
    static readonly Color Shielded = new(0.2f, 0.6f, 1);
    static readonly Color Healed = new(0, 1, 0);

    public WorldLabel? textMesh;
    public WorldIcon? powderIconRenderer;
    public WorldIcon? shieldIconRenderer;
    public float defaultFontSize = NormalSize;
    public float floatSpeed = 1.2f;
    public float floatDuration = 0.4f;
    public float lifeTime = 1.4f;
    public bool isCrit;
    public float currentLifeTime;
    public bool aboveIsland;
    Vector3 powderIconStart, shieldIconStart;

    protected override void Awake()
    {
        // Children wake after the root, so they are looked up inactive too.
        textMesh ??= GetComponentInChildren<WorldLabel>(true);
        powderIconRenderer ??= Icon(PowderIconName);
        shieldIconRenderer ??= Icon(ShieldIconName);
        if (textMesh != null) defaultFontSize = textMesh.FontSize / PixelsPerFontUnit;
        if (powderIconRenderer != null) powderIconStart = powderIconRenderer.Transform.LocalPosition;
        if (shieldIconRenderer != null) shieldIconStart = shieldIconRenderer.Transform.LocalPosition;
    }

    WorldIcon? Icon(string name) => GetComponentsInChildren<WorldIcon>(true).FirstOrDefault(icon => icon.SceneObject.Name == name);

    protected override void Start() => Destroy(SceneObject, lifeTime);

    /// <summary>Styles the number by the kind of report and starts its life.</summary>
    public void Show(int amount, DamageType damageType, bool isPlayer)
    {
        if (textMesh == null) return;
        isCrit = false;
        currentLifeTime = 0;
        SetActiveSprite(null, null);
        var number = amount.ToString(CultureInfo.InvariantCulture);
        var (text, colour, size, icons, grows) = Style(number, damageType, isPlayer);
        textMesh.Text = text;
        textMesh.Color = colour;
        textMesh.FontSize = size * PixelsPerFontUnit;
        SetActiveSprite(icons.HasFlag(Icons.Powder) ? powderIconRenderer : null, icons.HasFlag(Icons.Shield) ? shieldIconRenderer : null);
        isCrit = grows;
    }

    [Flags]
    enum Icons { None = 0, Powder = 1, Shield = 2 }

    (string text, Color colour, float size, Icons icons, bool grows) Style(string number, DamageType type, bool isPlayer) => type switch
    {
        DamageType.Powder => (number, Powdered, NormalSize, Icons.Powder, false),
        DamageType.Crit => (number, Critical, CriticalSize, Icons.None, true),
        DamageType.CritPowder => (number, Critical, CriticalSize, Icons.Powder, true),
        DamageType.Block when isPlayer => (number + " Blocked!", Blocked, NormalSize, Icons.None, false),
        DamageType.ShieldBlock => (number, Shielded, NormalSize, Icons.Shield, false),
        DamageType.ShieldPowder => (number, Critical, NormalSize, Icons.Shield | Icons.Powder, false),
        DamageType.ShieldCritPowder => (number, Critical, CriticalSize, Icons.Shield | Icons.Powder, true),
        DamageType.Healing => ("+" + number, Healed, defaultFontSize, Icons.None, false),
        DamageType.ShieldHealing => ("+" + number, Healed, defaultFontSize, Icons.Shield, false),
        DamageType.ShieldCrit => (number, Critical, CriticalSize, Icons.Shield, true),
        _ => (number, Hit, NormalSize, Icons.None, false),
    };

    /// <summary>Shows exactly the icons passed and hides the other.</summary>
    public void SetActiveSprite(WorldIcon? target, WorldIcon? secondary)
    {
        foreach (var icon in new[] { powderIconRenderer, shieldIconRenderer })
            if (icon != null) icon.SceneObject.SetActive(icon == target || icon == secondary);
    }

    /// <summary>Lifts the number and its icons over the tower's own overlays; once per popup.</summary>
    public void ShowAboveIsland()
    {
        if (aboveIsland) return;
        aboveIsland = true;
        foreach (var element in new OverlayElement?[] { textMesh, powderIconRenderer, shieldIconRenderer })
            if (element != null) element.SortingOrder = AboveIslandOrder;
    }

    protected override void Update()
    {
        var delta = GameTime.DeltaTime;
        currentLifeTime += delta;
        var progress = Math.Clamp(currentLifeTime / lifeTime, 0, 1);
        if (currentLifeTime <= floatDuration) Transform.Position += Vector3.UnitY * (floatSpeed * delta);
        if (isCrit && textMesh != null) Grow(progress);
    }

    void Grow(float progress)
    {
        textMesh!.FontSize = (CriticalSize + CriticalGrowth * progress) * PixelsPerFontUnit;
        Drift(powderIconRenderer, powderIconStart, progress);
        Drift(shieldIconRenderer, shieldIconStart, progress);
    }

    static void Drift(WorldIcon? icon, Vector3 start, float progress)
    {
        if (icon is not { SceneObject.ActiveSelf: true }) return;
        icon.Transform.LocalPosition = start with { X = start.X + MathF.CopySign(IconDrift * progress, start.X) };
    }
}

using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Ops;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// A picture above a captain's ship chosen by one of his synchronised numbers. It is looked up
/// again whenever the number differs from the one last looked up, so a number that arrives after
/// the first frame, or a tier changed by the next ranking, shows on every client; a number without
/// a matching asset (or no scene list) hides it. Stands down on a headless server.
/// </summary>
public abstract class PlayerOverheadIcon : Behaviour
{
    public PlayerRanked? playerRanked;
    public bool iconAssigned;
    /// <summary>The number the icon was last looked up for.</summary>
    public int resolvedNumber;

    protected abstract WorldIcon? IconRenderer { get; }

    /// <summary>The synchronised number this icon shows.</summary>
    protected abstract int Number(PlayerRanked ranked);

    /// <summary>The picture's resource path for the number, or none.</summary>
    protected abstract string? IconPath(Ranked scene, int number);

    protected override void Awake()
    {
        if (HeadlessVisuals.Suppress(this)) return;
        playerRanked ??= GetComponentInParent<PlayerRanked>();
    }

    protected override void OnEnable() => HeadlessVisuals.Suppress(this);

    protected override void OnDestroy() => HeadlessVisuals.Forget(this);

    protected override void Update()
    {
        var icon = IconRenderer;
        if (playerRanked == null || icon == null) return;
        var number = Number(playerRanked);
        if (iconAssigned && number == resolvedNumber) return;
        var sprite = Ranked.Find() is { } scene ? UiArt.Find(IconPath(scene, number)) : null;
        icon.Sprite = sprite;
        icon.Enabled = sprite != null;
        resolvedNumber = number;
        iconAssigned = true;
    }
}

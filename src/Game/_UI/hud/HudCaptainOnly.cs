using Zav.Engine.Core;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// HUD pieces that mean nothing before a captain is at sea: the HUD canvas stands above the login
/// and creation screens, so without this the server board and the map label showed over them.
/// Shown only while there is a local captain; the pieces' own components keep running elsewhere.
/// </summary>
public sealed class HudCaptainOnly : Behaviour
{
    public readonly List<SceneObject> pieces = [];
    bool? shown;

    /// <summary>Adds the gate to the HUD canvas and hides the pieces at once, before the first frame draws them.</summary>
    public static HudCaptainOnly Install(SceneObject canvas, params SceneObject?[] pieces)
    {
        var gate = canvas.GetComponent<HudCaptainOnly>() ?? canvas.AddComponent<HudCaptainOnly>();
        foreach (var piece in pieces)
            if (piece != null && !gate.pieces.Contains(piece)) gate.pieces.Add(piece);
        gate.shown = null;
        gate.Show(Player.localPlayer != null);
        return gate;
    }

    protected override void Update() => Show(Player.localPlayer != null);

    void Show(bool captain)
    {
        if (shown == captain) return;
        shown = captain;
        foreach (var piece in pieces)
            if (!piece.IsDestroyed) piece.SetActive(captain);
    }
}

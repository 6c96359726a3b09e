using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;

namespace Zav.Game.Players;

// The plates under every ship a client sees: the captain's name, coloured by what the local
// captain should know of him, and his player id.
public partial class Player
{
    public const string NamePlateName = "NameOverlay";
    public const string IdPlateName = "IdOverlay";
    /// <summary>A game master's id plate hides his id behind one shared number and the rank.</summary>
    public const string GameMasterIdText = "<size=85%>\u00A0</size>\nID: 1000000\n<size=85%><color=#E65A4F>Administrator</color></size>";

    public WorldLabel? nameOverlay;
    public WorldLabel? idOverlay;
    public Color nameOverlayDefaultColor = new(1, 1, 1, 1);
    public Color nameOverlayOffenderColor = new(1, 0, 1, 1);
    public Color nameOverlayMurdererColor = new(1, 0, 0, 1);
    public Color nameOverlayPartyColor = new(0.341f, 0.965f, 0.702f, 1);
    public string nameOverlayGameMasterPrefix = "[GM] ";

    public static string NameplateIdText(int id, bool gameMaster) =>
        gameMaster ? GameMasterIdText : string.Format(System.Globalization.CultureInfo.InvariantCulture, "ID: {0}", id);

    protected override void UpdateOverlays()
    {
        base.UpdateOverlays();
        if (nameOverlay == null) AddPlates();
        var shown = ClientSettings.Current.names;
        nameOverlay!.Enabled = idOverlay!.Enabled = shown;
        if (!shown) return;
        nameOverlay.Text = isGameMaster ? nameOverlayGameMasterPrefix + Name : Name;
        if (localPlayer is { } local) nameOverlay.Color = PlateColour(local);
        idOverlay.Text = NameplateIdText(playerId, isGameMaster);
    }

    Color PlateColour(Player local)
    {
        if (IsMurderer()) return nameOverlayMurdererColor;
        if (IsOffender()) return nameOverlayOffenderColor;
        if (local.party is { InParty: true } localParty && localParty.party.Contains(Name)) return nameOverlayPartyColor;
        return nameOverlayDefaultColor;
    }

    // Below the hull on the screen, the id under the name.
    void AddPlates()
    {
        nameOverlay = Plate(NamePlateName, 15, 34);
        idOverlay = Plate(IdPlateName, 12, 54);
        idOverlay.RichText = true;
        idOverlay.Color = new Color(0.85f, 0.9f, 0.95f, 1);
    }

    WorldLabel Plate(string name, float size, float below)
    {
        var plate = new SceneObject(name) { Layer = SceneObject.Layer };
        plate.Transform.SetParent(Transform, worldPositionStays: false);
        var label = plate.AddComponent<WorldLabel>();
        label.FontSize = size;
        label.ScreenOffset = new Vector2(0, below);
        return label;
    }
}

using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// A captain's speech above his ship: built once per ship on its first bubble, kept inactive
/// between bubbles. It stands above the ship in screen terms at any camera tilt, fades out in its
/// last second and runs on unscaled real time, so a change of game speed leaves it alone. The text
/// is the player's own: it is never read as markup.
/// </summary>
public sealed class ShipChatOverlay : Behaviour
{
    public const string ObjectName = "ShipChatOverlay";
    public const float FadeSeconds = 1;
    public const float MinSeconds = 1;
    public const float MaxSeconds = 10;
    public const int Order = 4000;
    public const float DefaultFontSize = 3.5f;
    public const float OutlineWidth = 0.15f;
    public static readonly Vector2 BoxSize = new(5, 3.5f);
    /// <summary>A world font unit is a tenth of a world unit, so the box takes the font's pixels per unit ten times.</summary>
    public const float PixelsPerWorldUnit = 10 * UIDamagePopup.PixelsPerFontUnit;
    public const float AboveShip = 0.5f;
    public const float CameraUpDistance = 2.4f;

    public Player? owner;
    public WorldLabel? label;
    public Camera? viewCamera;
    /// <summary>Unscaled seconds at which the bubble is hidden.</summary>
    public double expiresAt;
    public Color messageColor = Color.White;

    /// <summary>The ship's overlay, inactive until its first bubble; null for no player or a headless world.</summary>
    public static ShipChatOverlay? Create(Player? player)
    {
        if (player == null || ClientSettings.IsHeadless) return null;
        var nameLabel = player.nameOverlay;
        var holder = new SceneObject(ObjectName) { Layer = nameLabel?.SceneObject.Layer ?? player.SceneObject.Layer };
        holder.Transform.SetParent(player.Transform, worldPositionStays: false);
        var text = holder.AddComponent<WorldLabel>();
        text.Style = nameLabel?.Style ?? text.Style;
        text.FontSize = nameLabel?.FontSize ?? DefaultFontSize * UIDamagePopup.PixelsPerFontUnit;
        text.RichText = false;
        text.OutlineColor = Color.Black;
        text.OutlineWidth = OutlineWidth * 10;
        text.BoxSize = BoxSize * PixelsPerWorldUnit;
        text.Pivot = new Vector2(0.5f, 0);
        text.SortingOrder = Order;
        var overlay = holder.AddComponent<ShipChatOverlay>();
        overlay.owner = player;
        overlay.label = text;
        holder.SetActive(false);
        return overlay;
    }

    double Now => World!.Clock.UnscaledTime;

    /// <summary>Shows a cleaned message for the duration clamped to 1..10 s; a refused one changes nothing.</summary>
    public void Show(string? message, bool gameMaster, float duration)
    {
        if (label == null || !PlayerChat.TryPrepareShipMessage(message, PlayerChat.ShipMessageMaxLength, out var cleaned)) return;
        label.Text = cleaned;
        messageColor = gameMaster ? UIChat.GameMasterMessageColor : Color.White;
        label.Color = messageColor;
        expiresAt = Now + Math.Clamp(duration, MinSeconds, MaxSeconds);
        SceneObject.SetActive(true);
        Place();
    }

    /// <summary>Seconds the current bubble has left (0 or less once hidden).</summary>
    public double Remaining => expiresAt - Now;

    protected override void LateUpdate() => Place();

    void Place()
    {
        var remaining = Remaining;
        if (remaining <= 0 || owner == null || owner.IsDestroyed)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (viewCamera is not { IsActiveAndEnabled: true }) viewCamera = Camera.Main;
        if (viewCamera == null || label == null) return;
        var cameraRotation = viewCamera.Transform.Rotation;
        Transform.Position = owner.Transform.Position + Vector3.UnitY * AboveShip + viewCamera.Transform.Up * CameraUpDistance;
        Transform.Rotation = cameraRotation;
        label.Color = messageColor with { A = (float)Math.Clamp(remaining, 0, FadeSeconds) };
    }
}

using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Players;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Shows an object of a ship (a range ring, a helper arrow) only on this client's own ship: under
/// another captain's ship it is inactive from its first frame.
/// </summary>
public sealed class LocalPlayerOnly : Behaviour
{
    public const string NoPlayerWarning = "LocalPlayerOnly: Player component bulunamadı!";

    public bool hideFromOthers = true;
    public Player? player;
    public bool isLocalPlayer;

    protected override void Start()
    {
        player = GetComponentInParent<Player>();
        if (player == null)
        {
            Log.Warning(NoPlayerWarning);
            return;
        }
        isLocalPlayer = IsLocal(player);
        if (hideFromOthers && !isLocalPlayer) SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!hideFromOthers || player == null) return;
        isLocalPlayer = IsLocal(player);
        if (SceneObject.ActiveSelf != isLocalPlayer) SceneObject.SetActive(isLocalPlayer);
    }

    static bool IsLocal(Player player) => player == Player.localPlayer;

    /// <summary>Shows or hides the object; hidden for good on another captain's ship while <see cref="hideFromOthers"/>.</summary>
    public void SetVisibility(bool visible) => SceneObject.SetActive(hideFromOthers ? visible && isLocalPlayer : visible);

    public bool IsVisible() => SceneObject.ActiveSelf;
}

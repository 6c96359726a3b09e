using Zav.Engine.Core;
using Zav.Game.UI;

namespace Zav.Game.Server.Client;

/// <summary>
/// A captain's preview model at one of the lobby's selection places: choosing it makes it the
/// manager's selection and puts its selection marker under it; every frame a preview that is not
/// the selection drops its marker, so only the chosen one is marked. The lobby enters the world
/// with the first captain by itself, so no screen places previews yet.
/// </summary>
public sealed class SelectableCharacter : Behaviour
{
    /// <summary>The captain's place in the account's list; -1 for none.</summary>
    public int index = -1;
    public NetworkManagerMMO? manager;

    NetworkManagerMMO? Manager => manager != null && !manager.IsDestroyed ? manager : NetworkManagerMMO.singleton;

    PlayerIndicator? Indicator => GetComponent<PlayerIndicator>();

    /// <summary>The preview was clicked: it becomes the selection and carries the marker.</summary>
    public void Select()
    {
        if (Manager is not { } m) return;
        m.selection = index;
        Indicator?.SetViaParent(Transform);
    }

    protected override void Update()
    {
        if (Manager is { } m && m.selection != index) Indicator?.Clear();
    }
}

using Zav.Engine.Core;

namespace Zav.Game.UI;

/// <summary>
/// The settings window as the shell sees it: the menu bar closes it through its own close (which
/// drops unsaved edits), and the key bindings stay silent while it waits for a key. The settings
/// window registers itself in <see cref="KeyListPanel.singleton"/>.
/// </summary>
public interface IKeyListPanel
{
    SceneObject? panel { get; }

    /// <summary>Closes the window, discarding unsaved edits and no longer waiting for a key.</summary>
    void ClosePanel();

    /// <summary>Waiting for a key to bind, and the frame in which one was bound.</summary>
    bool IsCapturingKey { get; }
}

using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.UI;

/// <summary>The icon of an item definition: the drawn-in-code sprite its <c>image</c> path names, none without one.</summary>
public static class ItemIcons
{
    public static Sprite? Of(ScriptableItem? data) =>
        data == null || string.IsNullOrEmpty(data.image) ? null : UiArt.Get(data.image);
}

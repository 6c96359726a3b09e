using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.UI;

/// <summary>The icon of an item or skill definition: the drawn-in-code sprite its <c>image</c> path names, none without one.</summary>
public static class ItemIcons
{
    public static Sprite? Of(ScriptableItem? data) => OfPicture(data?.image);

    /// <summary>The sprite of a definition's <c>image</c> path; a path without a description is logged once.</summary>
    public static Sprite? OfPicture(string? image) => string.IsNullOrEmpty(image) ? null : UiArt.Get(image);
}

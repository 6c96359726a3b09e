using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.UI;

/// <summary>
/// The pieces shared by the health bars over ships and monsters: the fill's colour by health and
/// the two bars (a dark background and the fill drawn over it) a template hangs above its hull.
/// </summary>
public static class OverheadBar
{
    public const string BackgroundName = "HealthBarBackground";
    public const string FillName = "HealthBarFill";
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Vector2 Size = new(56, 6);

    /// <summary>Above the medium threshold the first colour, above the low one the second, else the third: exactly 60 % is yellow, exactly 30 % red.</summary>
    public static Color Pick(float fraction, float medium, float low, Color healthy, Color wounded, Color dying) =>
        fraction > medium ? healthy : fraction > low ? wounded : dying;

    /// <summary>Sets the fill's length to the fraction: its horizontal scale, the other scales kept.</summary>
    public static void ShowLength(WorldBar? fill, float fraction)
    {
        if (fill == null) return;
        fill.Fill = fraction;
        fill.Transform.LocalScale = fill.Transform.LocalScale with { X = fraction };
    }

    public static void SetShown(WorldBar? background, WorldBar? fill, bool shown)
    {
        if (background != null) background.Enabled = shown;
        if (fill != null) fill.Enabled = shown;
    }

    /// <summary>Adds the background and the fill under the parent, the given pixels above its point on the screen.</summary>
    public static (WorldBar background, WorldBar fill) Build(SceneObject parent, Vector3 worldOffset, float pixelsUp)
    {
        var background = Bar(parent, BackgroundName, worldOffset, pixelsUp, 0);
        background.FillColor = new Color(0.08f, 0.1f, 0.12f, 0.85f);
        var fill = Bar(parent, FillName, worldOffset, pixelsUp, 1);
        fill.BackColor = new Color(0, 0, 0, 0);
        fill.OutlineWidth = 0;
        fill.FillColor = Green;
        return (background, fill);
    }

    static WorldBar Bar(SceneObject parent, string name, Vector3 worldOffset, float pixelsUp, int order)
    {
        var child = Child(parent, name);
        child.Layer = parent.Layer;
        var bar = child.AddComponent<WorldBar>();
        bar.Size = Size;
        bar.WorldOffset = worldOffset;
        bar.ScreenOffset = new Vector2(0, -pixelsUp);
        bar.SortingOrder = order;
        return bar;
    }

    /// <summary>A child of a template's object, or of a live one.</summary>
    public static SceneObject Child(SceneObject parent, string name)
    {
        if (parent.World == null) return ObjectTemplate.AddChild(parent, name);
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}

/*
 * Records draw calls as plain values in the order they arrive, texts and meshes in separate lists.
 * Each record carries the clip in force at that moment, taken from a stack that PushClip and
 * PopClip maintain. Clear resets the lists and the stack, so an unmatched push does not reach the
 * next recording.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.Text;

namespace Zav.Engine.UI;

/// <summary>A sink that keeps what would be drawn (tests read texts and shapes without a window).</summary>
public sealed class RecordingDrawSink : IUiDrawSink
{
    public readonly record struct TextCall(string Text, Vector2 TopLeft, float FontSize, FontStyle Style, Color Color, Rect? Clip);
    public readonly record struct MeshCall(int Triangles, Rect Bounds, Texture? Texture, Color FirstColor, Rect? Clip);

    readonly Stack<Rect> clips = new();

    public List<TextCall> Texts { get; } = new();
    public List<MeshCall> Meshes { get; } = new();

    public void Clear()
    {
        Texts.Clear();
        Meshes.Clear();
        clips.Clear();
    }

    public void DrawTriangles(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, Texture? texture)
    {
        // Without vertices there are no bounds and no first colour to record.
        if (vertices.Length == 0) return;
        // Starting from the opposite extremes lets the first vertex replace both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
        Meshes.Add(new MeshCall(indices.Length / 3, Rect.FromMinMax(min, max), texture, vertices[0].Color, CurrentClip));
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, FontStyle style, Color color)
    {
        Texts.Add(new TextCall(text, topLeft, fontSize, style, color, CurrentClip));
    }

    Rect? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    /// <summary>
    /// Each entry is already cut by the one below, so the top alone is the effective clip: x from 0
    /// to 100, then 50 to 200, leaves 50 to 100.
    /// </summary>
    public void PushClip(Rect screenRect) => clips.Push(clips.Count > 0 ? clips.Peek().Intersect(screenRect) : screenRect);
    public void PopClip() { if (clips.Count > 0) clips.Pop(); }
}

/*
 * Checks the vertices that CaptainGlyph builds for its symbols, and the pixels they give in a real
 * window. Most tests place one glyph on a harness canvas through Glyph and read its Mesh; Bounds
 * and Vector2Comparer help to measure and compare positions. Changing the symbol does not rebuild
 * the mesh, so a test that switches symbols has to call SetVerticesDirty before reading the new
 * shape.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Server;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The code-drawn symbol graphic: its shapes scale with the rectangle while strokes keep their width,
/// an unknown symbol draws nothing, a new symbol shows only once the vertices are marked dirty, and
/// all seventeen symbols drawn in a window ("captain-glyphs.png").
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class CaptainGlyphTests
{
    /// <summary>
    /// The symbol is set before the mesh is first read, so the first build already uses it.
    /// </summary>
    static CaptainGlyph Glyph(UiTestHarness ui, CaptainGlyph.Symbol symbol, float width, float height)
    {
        var canvas = ui.Canvas();
        var glyph = UiTestHarness.Node(canvas.RectTransform, "Glyph", size: new Vector2(width, height)).SceneObject.AddComponent<CaptainGlyph>();
        glyph.symbol = symbol;
        return glyph;
    }

    /// <summary>
    /// Starts from reversed extremes so that the first vertex sets both corners. The mesh must have
    /// vertices, or the reversed values would be returned.
    /// </summary>
    static Rect Bounds(UiMesh mesh)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in mesh.Vertices) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
        return Rect.FromMinMax(min, max);
    }

    [Fact]
    public void A_dot_stretches_with_a_flat_rectangle_while_check_strokes_keep_their_width()
    {
        using var ui = new UiTestHarness();
        var dot = Glyph(ui, CaptainGlyph.Symbol.Dot, 20, 10);
        var bounds = Bounds(dot.Mesh);
        // The dot spans 0.84 of each side: 20 gives 16.8 and 10 gives 8.4, so a flat rectangle
        // turns it into an ellipse.
        Assert.Equal(16.8f, bounds.Width, 3);
        Assert.Equal(8.4f, bounds.Height, 3);
        Assert.All(dot.Mesh.Vertices, v => Assert.Equal((dot.Color, Vector2.Zero), (v.Color, v.Uv)));

        dot.symbol = CaptainGlyph.Symbol.Check;
        dot.SetVerticesDirty();
        var check = dot.Mesh.Vertices;
        // The check is two strokes of four vertices each.
        Assert.Equal(8, check.Count);
        // The first two vertices of each quad lie across the stroke, so their distance is its
        // width: 1.3, even in this 20 by 10 rectangle.
        for (var quad = 0; quad < check.Count; quad += 4)
            Assert.Equal(1.3f, Vector2.Distance(check[quad].Position, check[quad + 1].Position), 3);
        Assert.False(dot.RaycastTarget);
    }

    /// <summary>
    /// Seventeen symbols take the values 0 to 16, so 17 is the first one past the end; 40 lies far
    /// beyond it and -1 lies below the start.
    /// </summary>
    [Theory]
    [InlineData(17)]
    [InlineData(40)]
    [InlineData(-1)]
    public void A_symbol_outside_the_table_draws_nothing(int symbol)
    {
        using var ui = new UiTestHarness();
        var glyph = Glyph(ui, (CaptainGlyph.Symbol)symbol, 32, 32);
        Assert.Equal(0, glyph.Mesh.VertexCount);
    }

    [Fact]
    public void A_new_symbol_shows_only_after_the_vertices_are_marked_dirty()
    {
        using var ui = new UiTestHarness();
        var glyph = Glyph(ui, CaptainGlyph.Symbol.Down, 100, 100);
        // Copied into an array so that a later rebuild cannot change the positions being compared.
        var arrow = glyph.Mesh.Vertices.Select(v => v.Position).ToArray();
        var rebuilds = glyph.MeshRebuilds;

        glyph.symbol = CaptainGlyph.Symbol.Close;
        // The old arrow has to remain and the rebuild count has to stand still, even though the
        // symbol has already changed.
        Assert.Equal(arrow, glyph.Mesh.Vertices.Select(v => v.Position).ToArray());
        Assert.Equal(rebuilds, glyph.MeshRebuilds);

        glyph.SetVerticesDirty();
        var cross = glyph.Mesh.Vertices.Select(v => v.Position).ToArray();
        Assert.NotEqual(arrow, cross);
        // The first stroke of the cross runs from the lower-left (0.18, 0.18) to the upper-right (0.82, 0.82), centred on the rectangle.
        var first = (cross[0] + cross[1]) / 2;
        // Vertices are relative to the centre, so 0.18 of a side of 100 becomes (0.18 - 0.5) * 100
        // = -32. The average of the first two vertices is the middle of the stroke's end.
        Assert.Equal(new Vector2(-32, -32), first, new Vector2Comparer(0.01f));
    }

    [DisplayFact]
    public void All_seventeen_symbols_drawn_in_a_window()
    {
        var world = GameWorlds.CreateClient(new WorldOptions { Name = "captain-glyphs", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using var window = new ClientWindow(world, new WindowOptions { Title = "glyphs", Width = 720, Height = 260, Resizable = false, TargetFps = -1 });
        window.Background = new Color(0.06f, 0.09f, 0.1f);
        var names = Enum.GetNames<CaptainGlyph.Symbol>();
        using (world.Enter())
        {
            var canvas = (RectTransform)new SceneObject("Canvas", new RectTransform()).Transform;
            canvas.SceneObject.AddComponent<Canvas>();
            for (var i = 0; i < names.Length; i++)
            {
                // Nine symbols fill a row, with steps of 76 across and 116 down; the tenth (i = 9)
                // starts the second row at (20, 136).
                var (x, y) = (20 + i % 9 * 76, 20 + i / 9 * 116);
                var glyph = UiTestHarness.TopLeftNode(canvas, names[i], x, y, 56, 56).SceneObject.AddComponent<CaptainGlyph>();
                glyph.symbol = (CaptainGlyph.Symbol)i;
                glyph.Color = new Color(0.94f, 0.79f, 0.46f);
                var label = UiTestHarness.TopLeftNode(canvas, names[i] + "Name", x - 8, y + 60, 72, 20).SceneObject.AddComponent<TextLabel>();
                label.Text = names[i];
                label.FontSize = 12;
                label.Alignment = TextAnchor.UpperCenter;
                label.Color = Color.White;
            }
        }
        world.RunFrames(1);
        // The capture is only requested here; the frame run after it fills it, which is why
        // IsReady is checked next.
        var capture = window.CaptureNextFrame(Path.Combine(AppContext.BaseDirectory, "artefacts", "captain-glyphs.png"));
        world.RunFrames(1);
        Assert.True(capture.IsReady);
        // The middle of the dot is filled; the middle of the check's box is not.
        Assert.True(capture.PixelAt(20 + 7 * 76 + 28, 20 + 28).R > 0.8f, capture.PixelAt(20 + 7 * 76 + 28, 48).ToString());
        // This point is 28 across and 10 down in the first cell, above the check's strokes, so the
        // dark background with red at 0.06 must show through.
        Assert.True(capture.PixelAt(20 + 28, 20 + 10).R < 0.2f);
        world.Quit();
    }

    sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Positions within the tolerance count as equal but could hash differently, so one
        /// constant hash keeps the two methods consistent.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

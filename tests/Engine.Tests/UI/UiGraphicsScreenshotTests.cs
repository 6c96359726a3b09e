/*
 * Draws one canvas with four kinds of graphic in a real window, captures a frame and compares
 * single pixels with exact colours. Quadrants makes a sprite whose four corners differ, so a
 * flipped or wrongly sliced image shows up as a wrong colour, and Disc supplies the round shape
 * for the mask. The scene is built first, then the capture is requested, then frames are run, and
 * only then are pixels read. Nodes are placed in canvas units, but the pixels are read in window
 * units, which are twice as large here.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Tests.Rendering;
using Zav.Engine.UI;

namespace Zav.Engine.Tests.UI;

[Collection(WindowCollection.Name)]
public class UiGraphicsScreenshotTests
{
    static readonly Color red = Color.FromBytes(220, 40, 40);
    static readonly Color green = Color.FromBytes(40, 200, 60);
    static readonly Color blue = Color.FromBytes(40, 80, 220);
    static readonly Color white = Color.FromBytes(255, 255, 255);

    /// <summary>8 × 8 pixels: the top-left quarter red, top-right green, bottom-left blue, bottom-right white.</summary>
    static Sprite Quadrants(Vector4 border = default)
    {
        var pixels = new Color[64];
        // Row 0 is the top of the sprite. For example x = 5, y = 2 is index 21 and gives (false,
        // true), which is green.
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                pixels[y * 8 + x] = (x < 4, y < 4) switch { (true, true) => red, (false, true) => green, (true, false) => blue, _ => white };
        var sprite = UiGeometry.SpriteFromPixels(8, 8, pixels, border);
        // Point filtering keeps the texels unblended when the 8-pixel sprite is enlarged, which
        // the exact colour comparisons rely on.
        sprite.Texture.Filter = TextureFilter.Point;
        return sprite;
    }

    /// <summary>A filled disc graphic (the usual artwork mask).</summary>
    sealed class Disc : Graphic
    {
        /// <summary>
        /// Makes a fan around a centre vertex with 48 rim vertices, 7.5 degrees apart. The radius
        /// comes from the width alone, so the shape stays a circle even in a node that is not
        /// square.
        /// </summary>
        protected override void OnPopulateMesh(UiMesh mesh)
        {
            var r = RectTransform.Rect;
            var c = mesh.AddVertex(r.Center, Color);
            var first = mesh.AddVertex(r.Center + new Vector2(r.Width * 0.5f, 0), Color);
            var previous = first;
            for (var i = 1; i < 48; i++)
            {
                var a = i * MathF.Tau / 48;
                var v = mesh.AddVertex(r.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r.Width * 0.5f, Color);
                mesh.AddTriangle(c, previous, v);
                previous = v;
            }
            // Closes the fan: the loop has made 47 triangles, and this one joins the last rim
            // vertex to the first.
            mesh.AddTriangle(c, previous, first);
        }
    }

    [DisplayFact]
    public void Sprites_draw_upright_sliced_filled_and_masked_on_a_scaled_canvas()
    {
        var (world, window) = WindowCollection.OpenClient(480, 320, "ui graphics screenshot");
        using (window)
        {
            var background = Color.FromBytes(10, 10, 10);
            window.Background = background;
            using (world.Enter())
            {
                var o = new SceneObject("Canvas", new RectTransform());
                o.AddComponent<Canvas>();
                var scaler = o.AddComponent<CanvasScaler>();
                // 480 / 240 and 320 / 160 are both 2, so the scale is the same whichever axis the
                // scaler goes by.
                scaler.ReferenceResolution = new Vector2(240, 160);
                var root = (RectTransform)o.Transform;
                UiBuilders.Node(root, "Simple", 10, 10, 40, 40).SceneObject.AddComponent<Image>().Sprite = Quadrants();
                var sliced = UiBuilders.Node(root, "Sliced", 60, 10, 80, 40).SceneObject.AddComponent<Image>();
                sliced.Sprite = Quadrants(new Vector4(2, 2, 2, 2));
                sliced.Type = ImageType.Sliced;
                var fill = UiBuilders.Node(root, "Fill", 150, 10, 40, 40).SceneObject.AddComponent<Image>();
                fill.Color = green;
                fill.Type = ImageType.Filled;
                fill.FillMethod = FillMethod.Radial360;
                fill.FillOrigin = 2;
                fill.FillAmount = 0.25f;
                var ring = UiBuilders.Node(root, "Ring", 10, 70, 60, 60);
                ring.SceneObject.AddComponent<Disc>();
                // The disc only gives the mask its shape and is not drawn itself, so any blue
                // found in the ring comes from the child panel.
                ring.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
                UiBuilders.Panel(ring, "Art", 0, 0, 60, 60, blue);
            }
            // This only asks for the capture; the frames run next fill it, so its pixels are read
            // after IsReady has been checked.
            var capture = window.CaptureNextFrame(WindowCollection.ArtefactPath("ui-graphics.png"));
            world.RunFrames(2);
            Assert.True(capture.IsReady);

            // The canvas is scaled by 2: "Simple" covers (20, 20)-(100, 100) in window pixels, upright.
            Assert.Equal(red, capture.PixelAt(30, 30));
            Assert.Equal(green, capture.PixelAt(90, 30));
            Assert.Equal(blue, capture.PixelAt(30, 90));
            Assert.Equal(white, capture.PixelAt(90, 90));
            // Sliced: corners keep their size, the middle stretches.
            Assert.Equal(red, capture.PixelAt(122, 22));
            // The image covers (120, 20)-(280, 100), so this point lies 3 pixels from the right
            // and bottom edges, inside the 4-pixel corner that a border of 2 gives at scale 2.
            Assert.Equal(white, capture.PixelAt(277, 97));
            // A quarter radial fill from the top, clockwise: the top-right quarter only.
            Assert.Equal(green, capture.PixelAt(370, 30));
            // The fill's box is (300, 20)-(380, 100) with its centre at (340, 60): this point is
            // in the upper left quarter, the next one in the lower right.
            Assert.Equal(background, capture.PixelAt(320, 30));
            Assert.Equal(background, capture.PixelAt(370, 90));
            // The square art inside a disc mask: its corners are cut, its middle shows.
            Assert.Equal(blue, capture.PixelAt(80, 200));
            // The disc's centre is (80, 200) and its radius 60. This corner point is 55 away on
            // both axes, about 78 in a straight line, so it is cut; (80, 145) is only 55 away and
            // stays.
            Assert.Equal(background, capture.PixelAt(25, 145));
            Assert.Equal(background, capture.PixelAt(135, 255));
            Assert.Equal(blue, capture.PixelAt(80, 145));
        }
    }
}

/*
 * Draws one frame of a real window and checks several renderer features by the colour of single
 * pixels. The test fills a world with objects that lie apart in the top-down view, one group for
 * each feature, and adds a second camera that draws its own layer into a texture. A UI drawer puts
 * that texture on the screen, the frame is captured, and the local function At turns world
 * positions into pixels of the capture. The materials are unlit, so the expected colours can be
 * stated exactly apart from blending.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Color = Zav.Engine.Rendering.Color;
using Shader = Zav.Engine.Rendering.Shader;

namespace Zav.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class RendererFeaturesWindowTests
{
    /// <summary>
    /// The main camera masks this layer out and the minimap camera draws nothing else.
    /// </summary>
    const int MinimapLayer = 8;
    static readonly Color Sky = Color.FromBytes(30, 30, 30);

    /// <summary>
    /// Makes a flat box centred on its position. With a height of 0.5, its top lies 0.25 above that
    /// point.
    /// </summary>
    static SceneObject Box(string name, Vector3 position, float size, Material material, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size, 0.5f, size);
        o.AddComponent<PrimitiveRenderer>().Material = material;
        return o;
    }

    [DisplayFact]
    public void Shaders_overrides_transparency_lines_sprites_and_a_minimap_texture_draw_as_set()
    {
        var (world, window) = WindowCollection.OpenClient(400, 400, "renderer features");
        // The shader is loaded by path, so its source is written to disk first. It returns _Tint
        // alone, so the pixel proves that the material's value reached the shader.
        var shaderFile = Path.Combine(AppContext.BaseDirectory, "artefacts", "tint.fs");
        Directory.CreateDirectory(Path.GetDirectoryName(shaderFile)!);
        File.WriteAllText(shaderFile, """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform vec4 _Tint;
            out vec4 finalColor;
            void main() { finalColor = _Tint; }
            """);
        using (window)
        {
            Camera main, minimap;
            var preDraws = 0;
            var minimapTexture = new RenderTexture(64, 64, "minimap");
            using (world.Enter())
            {
                main = TopDownCamera.Add("Main Camera", new Vector3(0, 30, 0), 10, Sky);
                main.SceneObject.Tag = RenderPipeline.MainCameraTag;
                // Clears bit 8 and leaves every other layer visible.
                main.CullingMask = ~(1 << MinimapLayer);
                main.PreDraw += _ => preDraws++;

                var shaded = new Material("shaded", Shader.FromFiles("tint", null, shaderFile)) { Lit = false };
                shaded.SetColor("_Tint", Color.FromBytes(255, 0, 255));
                Box("shaded", new Vector3(-6, 0, 6), 3, shaded);

                var shared = Material.Unlit(Color.White, "shared");
                Box("plain", new Vector3(0, 0, 6), 3, shared);
                // Shares its material with the plain box. The property block recolours this
                // renderer only, so the neighbour must stay white and the material's own colour
                // must not change.
                var overridden = Box("overridden", new Vector3(5, 0, 6), 3, shared).GetComponent<PrimitiveRenderer>()!;
                overridden.PropertyBlock = new MaterialPropertyBlock();
                overridden.PropertyBlock.SetColor(MaterialPropertyBlock.ColorProperty, Color.Red);

                // The glass is made first and lies above the green box; the transparent queue still draws it after.
                var glass = new SceneObject("glass");
                glass.Transform.Position = new Vector3(-6, 2, 0);
                glass.Transform.LocalScale = new Vector3(0.3f, 1, 0.3f);
                var pane = glass.AddComponent<PrimitiveRenderer>();
                pane.Shape = PrimitiveType.Plane;
                // Half red over the green box blends to about (0.5, 0.5, 0), which is checked with
                // a small range for rounding.
                pane.Material = Material.Unlit(new Color(1, 0, 0, 0.5f), "glass");
                Box("green", new Vector3(-6, 0, 0), 3, Material.Unlit(Color.Green, "green"));

                var line = new SceneObject("line").AddComponent<LineRenderer>();
                line.Positions = [new(-8, 1, -6), new(8, 1, -6)];
                line.StartWidth = line.EndWidth = 1;
                line.StartColor = line.EndColor = Color.Yellow;
                line.Alignment = LineAlignment.Flat;

                var pixels = new byte[4 * 4 * 4];
                // Four bytes a pixel, with red left at zero, give opaque cyan.
                for (var i = 0; i < 16; i++) { pixels[i * 4 + 1] = 255; pixels[i * 4 + 2] = 255; pixels[i * 4 + 3] = 255; }
                var spriteObject = new SceneObject("sprite");
                spriteObject.Transform.Position = new Vector3(5, 1, 0);
                spriteObject.Transform.Rotation = MathUtil.Euler(90, 0, 0); // lie flat, facing up
                var sprite = spriteObject.AddComponent<SpriteRenderer>();
                // Four pixels at one a unit make a sprite 4 units wide, covering x 3 to 7 and z -2
                // to 2. Both sample points below lie inside it.
                sprite.Sprite = new Sprite(new Texture(4, 4, pixels, "cyan"), pixelsPerUnit: 1);

                // A mark buried in an opaque box shows through it on an overlay-queue material.
                Box("hull", new Vector3(0, 0, 2.5f), 1.6f, Material.Unlit(Color.Gray, "hull"));
                var flamePixels = new byte[4 * 4 * 4];
                for (var i = 0; i < 16; i++) { flamePixels[i * 4] = 255; flamePixels[i * 4 + 1] = 64; flamePixels[i * 4 + 3] = 255; }
                var flame = new SceneObject("flame");
                // This is the hull's centre, 0.25 below its top face, so an ordinary depth test
                // would hide the sprite.
                flame.Transform.Position = new Vector3(0, 0, 2.5f);
                flame.Transform.Rotation = MathUtil.Euler(90, 0, 0);
                var flameSprite = flame.AddComponent<SpriteRenderer>();
                flameSprite.Sprite = new Sprite(new Texture(4, 4, flamePixels, "flame"), pixelsPerUnit: 4);
                flameSprite.Material = new Material("flame") { Lit = false, Queue = RenderQueue.Overlay };

                // The two boxes touch at z 40, the minimap camera's centre: this one covers z 40
                // to 48 and the next 32 to 40. A flipped texture would swap their colours.
                Box("north", new Vector3(40, 0, 44), 8, Material.Unlit(Color.Blue, "north"), MinimapLayer);
                Box("south", new Vector3(40, 0, 36), 8, Material.Unlit(Color.FromBytes(255, 128, 0), "south"), MinimapLayer);
                minimap = TopDownCamera.Add("Minimap Camera", new Vector3(40, 30, 40), 8, Sky);
                minimap.CullingMask = 1 << MinimapLayer;
                minimap.TargetTexture = minimapTexture;
                // Only one frame runs, so the minimap texture must be filled earlier in the very
                // frame in which the UI drawer shows it.
                minimap.Depth = -1;
            }
            RenderPipeline.Of(world).AddUiDrawer(() => Draw2D.Texture(minimapTexture.Texture!, new Rect(0, 0, 64, 64), Color.White));
            // The capture is asked for before the frame runs, because it takes the next one drawn.
            var capture = window.CaptureNextFrame(WindowCollection.ArtefactPath("renderer-features.png"));
            world.RunFrames(1);

            // Goes from world to screen coordinates and on to GUI coordinates, which count from
            // the top left as the capture's pixels do.
            Color At(Vector3 p)
            {
                var s = main.WorldToScreenPoint(p);
                var gui = Screen.ToGui(new Vector2(s.X, s.Y));
                return capture.PixelAt((int)gui.X, (int)gui.Y);
            }
            Assert.Equal(Color.FromBytes(255, 0, 255), At(new Vector3(-6, 0, 6)));
            Assert.Equal(Color.White, At(new Vector3(0, 0, 6)));
            Assert.Equal(Color.Red, At(new Vector3(5, 0, 6)));
            // The block must override the colour without writing to the shared material.
            Assert.Equal(Color.White, RenderPipeline.Of(world).Renderers.First(r => r.Name == "overridden").Material!.Color);
            var blended = At(new Vector3(-6, 0, 0));
            Assert.InRange(blended.R, 0.45f, 0.55f);
            Assert.InRange(blended.G, 0.45f, 0.55f);
            Assert.True(At(new Vector3(0, 0, -6)) is { R: > 0.95f, G: > 0.85f, B: < 0.1f }, "line");
            Assert.Equal(Color.FromBytes(0, 255, 255), At(new Vector3(6, 0, -1)));
            Assert.Equal(Color.FromBytes(0, 255, 255), At(new Vector3(3.5f, 0, -1.5f))); // both triangles of the textured quad
            // No object covers the origin, so the background shows there.
            Assert.Equal(Sky, At(new Vector3(0, 0, 0)));
            Assert.Equal(Color.FromBytes(255, 64, 0), At(new Vector3(0, 0, 2.5f)));
            // The minimap shows north at its top, unflipped, in the screen's top-left corner.
            Assert.Equal(Color.Blue, capture.PixelAt(32, 8));
            Assert.Equal(Color.FromBytes(255, 128, 0), capture.PixelAt(32, 56));
            // The handler sits on the main camera, so one frame raises it once and the minimap's
            // drawing does not add to it.
            Assert.Equal(1, preDraws);

            // Loading the file again shows that the capture was also written to disk at the full
            // window size.
            var saved = Texture.FromFile(WindowCollection.ArtefactPath("renderer-features.png"));
            Assert.Equal((400, 400), (saved!.Width, saved.Height));
        }
    }
}

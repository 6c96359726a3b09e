/*
 * Compares two ways of drawing the same labels: the kept layout of WorldLabel and text drawn
 * afresh by ImmediateLabel. Scene pairs both elements on one object, and Pictures captures a frame
 * of each by switching which of the two is enabled. The tests then require equal bytes, first for
 * overlapping labels with a bar sorted among them, then after each single change to a label
 * already drawn. A separate test without a window checks that instantiated copies don't share a
 * layout.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Engine.Tests.Core;
using Zav.Engine.Text;
using Color = Zav.Engine.Rendering.Color;

namespace Zav.Engine.Tests.Rendering;

/// <summary>
/// World labels keep their glyph quads between frames and the overlay draws them together from one
/// buffer. Each picture is held pixel for pixel against the same labels drawn as immediate
/// outlined text, one element at a time, so a stale kept layout or a misordered batch shows.
/// </summary>
[Collection(WindowCollection.Name)]
public class WorldLabelWindowTests
{
    /// <summary>
    /// Given to both the window and the camera, and used by Inked to tell drawn pixels from empty
    /// ones.
    /// </summary>
    static readonly Color background = Color.FromBytes(10, 20, 30);

    /// <summary>The reference: the label's text drawn at once through <see cref="Draw2D.TextOutlined"/> where the label stands.</summary>
    sealed class ImmediateLabel : OverlayElement
    {
        /// <summary>
        /// Must be set before the element is first drawn, since DrawAt reads text, font and colours
        /// from it at every call. Changes to the label thus reach the reference without copying.
        /// </summary>
        public WorldLabel? Copy;

        protected internal override void DrawAt(Vector2 guiPoint)
        {
            var label = Copy!;
            if (label.Text.Length == 0) return;
            var (width, height) = TextMeasurer.MeasureSize(label.Text, label.FontSize, label.Style);
            // TextOutlined is given a corner, so half the measured size is taken off to centre the
            // text on the point: a 60 by 18 text at (100, 50) starts at (70, 41).
            Draw2D.TextOutlined(label.Text, guiPoint - new Vector2(width, height) * 0.5f, label.FontSize, label.Style, label.Color, label.OutlineColor, label.OutlineWidth);
        }
    }

    [Fact]
    public void Copies_of_a_labelled_template_keep_a_layout_of_their_own()
    {
        var template = SceneObject.CreateDetached("plate");
        template.AddComponent<WorldLabel>().Text = "Captain";
        var world = TestWorld.Create();
        using var _ = world.Enter();
        // The layout is a private field, so reflection is the way to compare its identity;
        // renaming the field breaks this lookup.
        var glyphs = typeof(WorldLabel).GetField("glyphs", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        var first = EngineObject.Instantiate(template).GetComponent<WorldLabel>()!;
        var second = EngineObject.Instantiate(template).GetComponent<WorldLabel>()!;
        // Shared, two plates of other names would lay each other's text out again at every frame.
        Assert.NotSame(glyphs.GetValue(template.GetComponent<WorldLabel>()), glyphs.GetValue(first));
        // The copies are compared with each other as well, because both could differ from the
        // template and still share one object.
        Assert.NotSame(glyphs.GetValue(first), glyphs.GetValue(second));
        Assert.Equal("Captain", second.Text);
    }

    /// <summary>
    /// Holds a world, its window and the label pairs. Elements created outside Add, such as a bar,
    /// are not in Labels and so appear in both pictures.
    /// </summary>
    sealed class Scene
    {
        public required World World;
        public required ClientWindow Window;
        public readonly List<(WorldLabel label, ImmediateLabel reference)> Labels = new();

        /// <summary>
        /// Label and reference share one object and one sorting order, so they stand at the same
        /// place and take the same turn among other elements. The reference starts disabled,
        /// otherwise both would draw over each other.
        /// </summary>
        public (WorldLabel label, ImmediateLabel reference) Add(string text, Vector3 at, int order, FontStyle style = FontStyle.Bold)
        {
            using var _ = World.Enter();
            var o = new SceneObject(text);
            o.Transform.Position = at;
            var label = o.AddComponent<WorldLabel>();
            label.Text = text;
            label.FontSize = 15;
            label.Style = style;
            label.SortingOrder = order;
            var reference = o.AddComponent<ImmediateLabel>();
            reference.Copy = label;
            reference.SortingOrder = order;
            reference.Enabled = false;
            Labels.Add((label, reference));
            return (label, reference);
        }

        /// <summary>A frame of the kept labels, then the same frame drawn immediately; the labels stay kept afterwards.</summary>
        public (byte[] kept, byte[] immediate) Pictures(string name)
        {
            // The kept picture is taken first, while the labels are still enabled as the test left
            // them. The second swap then restores that state, so the method can be called
            // repeatedly.
            var kept = Capture(name + "-kept");
            Swap(reference: true);
            var immediate = Capture(name + "-immediate");
            Swap(reference: false);
            return (kept, immediate);
        }

        byte[] Capture(string name)
        {
            // The request has to precede the frame that fulfils it. Running exactly one frame
            // means each picture shows the state set just before the call.
            var capture = Window.CaptureNextFrame(WindowCollection.ArtefactPath($"labels-{name}.png"));
            World.RunFrames(1);
            Assert.True(capture.IsReady);
            return capture.Rgba;
        }

        /// <summary>
        /// Passing true hands drawing to the references, false hands it back. Offsets are copied at
        /// each swap because a test may change them after Add; the position needs no copy, as both
        /// elements share a transform.
        /// </summary>
        void Swap(bool reference)
        {
            using var _ = World.Enter();
            foreach (var (label, immediate) in Labels)
            {
                // A hidden label stays hidden in the reference too.
                if (reference)
                {
                    (immediate.WorldOffset, immediate.ScreenOffset) = (label.WorldOffset, label.ScreenOffset);
                    // The reference takes over the enabled flag before the label is switched off.
                    // In the other direction the flag is read back before the reference is
                    // cleared, so a hidden label comes back hidden.
                    immediate.Enabled = label.Enabled;
                    label.Enabled = false;
                }
                else { label.Enabled = immediate.Enabled; immediate.Enabled = false; }
            }
        }
    }

    static Scene Open()
    {
        var (world, window) = WindowCollection.OpenClient(320, 200, "world labels");
        window.Background = background;
        using (world.Enter())
        {
            TopDownCamera.MainCamera(background);
        }
        return new Scene { World = world, Window = window };
    }

    /// <summary>
    /// Counts pixels whose red, green or blue differs from the background. Each pixel takes four
    /// bytes and the alpha byte is ignored.
    /// </summary>
    static int Inked(byte[] rgba)
    {
        var (r, g, b, _) = background.ToBytes();
        var count = 0;
        for (var i = 0; i < rgba.Length; i += 4)
            if (rgba[i] != r || rgba[i + 1] != g || rgba[i + 2] != b) count++;
        return count;
    }

    [DisplayFact]
    public void Kept_labels_paint_the_pixels_of_immediate_text_in_overlay_order_across_fonts_and_other_elements()
    {
        var scene = Open();
        using (scene.Window)
        {
            // Overlapping labels at fractional positions, two styles (two atlases), one without an outline,
            // and a bar sorted between them that must land over the first and under the second.
            scene.Add("Kaptan İşçi", new Vector3(-0.37f, 0, 0.21f), 0);
            var (regular, _) = scene.Add("Ğemi 42", new Vector3(0.55f, 0, -0.13f), 2, FontStyle.Regular);
            regular.Color = Color.FromBytes(250, 200, 40);
            var (plain, _) = scene.Add("plain", new Vector3(-1.1f, 0, -1.47f), 3);
            plain.OutlineColor = new Color(0, 0, 0, 0);
            var (wide, _) = scene.Add("wide rim", new Vector3(2.3f, 0, 2.9f), 4);
            wide.OutlineWidth = 2;
            wide.OutlineColor = Color.FromBytes(120, 0, 0);
            using (scene.World.Enter())
            {
                var barObject = new SceneObject("bar");
                barObject.Transform.Position = new Vector3(0.1f, 0, 0);
                var bar = barObject.AddComponent<WorldBar>();
                bar.SortingOrder = 1;
                bar.Size = new Vector2(50, 12);
            }
            // Lets the labels draw before the comparison, so the kept picture comes from layouts
            // that already existed.
            scene.World.RunFrames(2);
            var (kept, immediate) = scene.Pictures("order");
            // Two blank pictures would also be equal, so this first makes sure that something was
            // drawn.
            Assert.True(Inked(kept) > 500, "the labels and the bar drew");
            // Compares every byte with no tolerance: a shift by a fraction of a pixel or a swapped
            // order fails.
            Assert.Equal(immediate, kept);
        }
    }

    /// <summary>
    /// Each entry needs a case of the same name in Change. An entry without one would alter nothing
    /// and fail the check that the picture changed.
    /// </summary>
    static readonly string[] changes = ["text", "colour", "outline colour", "outline width", "size", "style", "moved", "screen offset", "hidden"];

    static void Change(WorldLabel label, string change)
    {
        switch (change)
        {
            case "text": label.Text = "Reis Ünal"; break;
            case "colour": label.Color = Color.FromBytes(90, 220, 255); break;
            case "outline colour": label.OutlineColor = Color.FromBytes(0, 120, 0); break;
            case "outline width": label.OutlineWidth = 2; break;
            case "size": label.FontSize = 24; break;
            case "style": label.Style = FontStyle.Regular; break;
            // The camera shows about 20 m over 200 pixels, so a metre is 10 pixels and this moves
            // the label 13 right and 7 down.
            case "moved": label.Transform.Position += new Vector3(1.3f, 0, -0.7f); break;
            case "screen offset": label.ScreenOffset = new Vector2(7.5f, -3.25f); break;
            case "hidden": label.Enabled = false; break;
        }
    }

    [DisplayFact]
    public void A_kept_label_changed_after_drawing_is_drawn_as_changed()
    {
        var scene = Open();
        using (scene.Window)
        {
            var (label, _) = scene.Add("Kaptan 7", new Vector3(0.2f, 0, 0.3f), 0);
            // A neighbour drawn after it in the same batch, so the changed label's quads sit among others.
            scene.Add("Kaptan 8", new Vector3(-0.4f, 0, -2.1f), 1);
            // Taken once, before any change, and written back after each round so that every
            // change is tested alone. Enabled is not in the tuple and is restored separately.
            var baseline = (label.Text, label.Color, label.OutlineColor, label.OutlineWidth, label.FontSize, label.Style, label.Transform.Position, label.ScreenOffset);
            foreach (var change in changes)
            {
                // Draws the label in its baseline state, so a layout is in place before the
                // change.
                scene.World.RunFrames(1);
                var before = scene.Pictures(change + "-before").kept;
                using (scene.World.Enter()) Change(label, change);
                var (kept, immediate) = scene.Pictures(change);
                // Catches a change that didn't reach the kept layout: the immediate text shows it
                // and the kept label would not.
                Assert.True(immediate.SequenceEqual(kept), $"after the {change} the kept label draws as immediate text does");
                // Guards the comparison above, which would also pass if the change had no visible
                // effect in either picture.
                Assert.False(before.SequenceEqual(kept), $"the {change} changed the picture");
                using (scene.World.Enter())
                {
                    (label.Text, label.Color, label.OutlineColor, label.OutlineWidth, label.FontSize, label.Style, label.Transform.Position, label.ScreenOffset) = baseline;
                    label.Enabled = true;
                }
            }
        }
    }
}

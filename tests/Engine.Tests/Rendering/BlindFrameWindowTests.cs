using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Color = Zav.Engine.Rendering.Color;

namespace Zav.Engine.Tests.Rendering;

/// <summary>
/// A test window draws blind every frame it does not capture: the frame's drawing code runs as in
/// any frame (visibility, camera hooks, render textures), and the captured frame after blind ones
/// is drawn whole, unclipped.
/// </summary>
[Collection(WindowCollection.Name)]
public class BlindFrameWindowTests
{
    sealed class VisibilityCounter : Behaviour
    {
        public int becameVisible;
        protected internal override void OnBecameVisible() => becameVisible++;
    }

    [DisplayFact]
    public void Blind_frames_run_their_drawing_code_and_the_next_captured_frame_is_drawn_whole()
    {
        var (world, window) = WindowCollection.OpenClient(200, 160, "blind frames");
        using (window)
        {
            Assert.True(window.Options.DrawOnlyCapturedFrames);
            Camera main;
            VisibilityCounter counter;
            var preDraws = 0;
            var stamp = new RenderTexture(16, 16, "stamp");
            using (world.Enter())
            {
                main = TopDownCamera.MainCamera(Color.FromBytes(30, 30, 30));
                main.PreDraw += _ => preDraws++;
                var box = new SceneObject("box");
                box.Transform.LocalScale = new Vector3(4, 0.5f, 4);
                box.AddComponent<PrimitiveRenderer>().Material = Material.Unlit(Color.Green, "green");
                counter = box.AddComponent<VisibilityCounter>();
            }
            // Drawn into once, in a blind frame, under a clip: the texture keeps it for later frames.
            var stamped = false;
            RenderPipeline.Of(world).AddUiDrawer(() =>
            {
                Draw2D.PushClip(new Rect(0, 0, 50, 50));
                if (!stamped && Draw2D.BeginRenderTexture(stamp, Color.Red)) Draw2D.EndRenderTexture();
                stamped = true;
                Draw2D.PopClip();
            });
            RenderPipeline.Of(world).AddUiDrawer(() => Draw2D.Texture(stamp.Texture!, new Rect(180, 140, 16, 16), Color.White), order: 1);
            // Left open: the frame's end drops it, blind or not.
            RenderPipeline.Of(world).AddUiDrawer(() => Draw2D.PushClip(new Rect(0, 0, 10, 10)), order: 2);

            world.RunFrames(3);
            Assert.Equal((3, 1, true), (preDraws, counter.becameVisible, stamped));

            var capture = window.CaptureNextFrame(WindowCollection.ArtefactPath("blind-then-captured.png"));
            world.RunFrames(1);
            Assert.True(capture.IsReady);
            Assert.Equal(Color.Green, capture.PixelAt(100, 80));
            Assert.Equal(Color.FromBytes(30, 30, 30), capture.PixelAt(190, 20));
            Assert.Equal(Color.Red, capture.PixelAt(188, 148));
        }
    }
}

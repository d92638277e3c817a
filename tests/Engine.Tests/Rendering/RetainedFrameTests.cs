/*
 * Compares the window's retained picture, where just the changed rectangle is drawn again, with
 * frames drawn whole. The usual path is to change one thing, call gpu.Render, note LastRedrawn,
 * then set RetainsFrame and Present the same runtime again for the reference pixels. Other tests
 * follow whether a frame was copied to the window or swapped, after resizes, exposures and
 * custom-shader draws. For what the screen itself shows, CoveringWindow and its Screen talk to the
 * X server over connections of their own. The small components at the end draw the interface that
 * the changes cut through.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Desktop.Rendering;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

/// <summary>The window keeps its picture and draws again only what changed: the picture must be the one a whole redraw gives.</summary>
[Collection(WindowCollection.Name)]
public class RetainedFrameTests
{
    [DisplayFact]
    public void APictureDrawnAgainOnlyWhereItChangedIsTheWholeRedrawsPicture()
    {
        // This object is shared by the test, which changes it between frames, and by the panel,
        // which reads it while drawing.
        var scene = new Changes();
        using var gpu = new WindowHarness(s =>
        {
            s.AddCamera("Camera", new Vector3(0, 1, 8), Vector3.Zero, Camera.MainCameraTag);
            RenderSettings.For(s.Runtime).Skybox = Material.Sky(Color.Blue, Color.White, Color.Red);
            s.Create("Sun").AddComponent<Light>();
            s.AddRenderer("Floor", MeshBuilder.Plane(20, 20), new Material(Shader.Lit) { Color = Color.Gray }).Transform.Position = new Vector3(0, -1, 0);
            var cube = MeshBuilder.Box(1, 1, 1);
            s.AddRenderer("Still", cube, new Material(Shader.Lit) { Color = Color.Green }).Transform.Position = new Vector3(-2, 0, 0);
            scene.Moving = s.AddRenderer("Moving", cube, new Material(Shader.Lit) { Color = Color.Yellow }).Transform;
            scene.Recoloured = new Material(Shader.Unlit) { Color = Color.White };
            s.AddRenderer("Recoloured", cube, scene.Recoloured).Transform.Position = new Vector3(2.5f, 1, -1);
            var blinking = s.AddRenderer("Blinking", cube, new Material(Shader.Lit) { Color = Color.Red });
            blinking.Transform.Position = new Vector3(0, 2.5f, -2);
            scene.Blinking = blinking.SceneObject;
            s.Create("Panel").AddComponent<ChangingPanel>().Changes = scene;
        });
        var presenter = gpu.Window.Presenter;
        var runtime = gpu.Host.Runtime;
        // The first frames fill the kept picture, so that the steps below start from a settled
        // one.
        gpu.Render(null, frames: 3);
        // Eighteen steps go through the six kinds of change three times. The moving cube, for
        // instance, is placed at x = -0.5, -0.2 and 0.1 in steps 0, 6 and 12.
        for (var step = 0; step < 18; step++)
        {
            // One change a frame, so that each one's own rectangle is what is drawn again.
            switch (step % 6)
            {
                case 0:
                    scene.Moving!.Position = new Vector3(-0.5f + (step * 0.05f), 0.2f, 0.5f);
                    break;
                case 1:
                    scene.Label = $"Step {step}";
                    break;
                case 2:
                    scene.Badge = !scene.Badge;
                    break;
                case 3:
                    scene.OutlineX += 7;
                    break;
                case 4:
                    scene.Blinking!.SetActive(!scene.Blinking.ActiveSelf);
                    break;
                default:
                    scene.Recoloured!.Color = step % 2 == 0 ? Color.White : new Color(1, 0, 1);
                    break;
            }
            var kept = gpu.Render(null);
            // Read before the next Present, which draws the whole frame and replaces this value.
            var redrawn = presenter.LastRedrawn;
            // A third of the window is 320 * 240 / 3 = 25600 pixels. Without this limit, a
            // presenter that redrew everything would pass the pixel comparison without being
            // tested.
            Assert.True(redrawn.Width * redrawn.Height < 320 * 240 / 3, $"step {step}: {redrawn} drawn again for one change");

            // The same frame drawn whole: the kept picture is forgotten, so all of it is drawn again.
            presenter.RetainsFrame = true;
            presenter.Present(runtime);
            var whole = Graphics.ReadPixels(runtime);
            Assert.True(kept.Pixels.AsSpan().SequenceEqual(whole.Pixels), $"step {step}: the picture drawn again in {redrawn} differs from a whole redraw");
        }

        // And the kept picture is what drawing and swapping as usual gives.
        var retained = gpu.Render(null);
        // Turning retention off takes the other path, in which the frame is drawn straight for the
        // swap, so the two paths are compared on one scene state.
        presenter.RetainsFrame = false;
        presenter.Present(runtime);
        var direct = Graphics.ReadPixels(runtime);
        Assert.True(retained.Pixels.AsSpan().SequenceEqual(direct.Pixels), "the kept picture differs from a frame drawn whole and swapped");
    }

    [DisplayFact]
    public void AStillFrameDrawsNothingAgainAndAResizeOrACameraMoveDrawsItAll()
    {
        Camera? camera = null;
        Transform? cube = null;
        using var gpu = new WindowHarness(s =>
        {
            camera = s.AddCamera("Camera", new Vector3(0, 0, 8), Vector3.Zero, Camera.MainCameraTag);
            cube = s.AddRenderer("Cube", MeshBuilder.Box(1, 1, 1), new Material(Shader.Unlit) { Color = Color.Green }).Transform;
        });
        var presenter = gpu.Window.Presenter;
        gpu.Render(null, frames: 4);
        // Nothing has changed since the earlier frames, so the last of the four has an empty
        // redrawn rectangle.
        Assert.True(presenter.LastRedrawn.IsEmpty, $"a still frame drew {presenter.LastRedrawn} again");
        camera!.Transform.Position = new Vector3(0.1f, 0, 8);
        var moved = gpu.Render(null);
        // A camera move can shift every pixel of the scene, so the redrawn area must be the full
        // 320 by 240.
        Assert.Equal(320 * 240, presenter.LastRedrawn.Width * presenter.LastRedrawn.Height);
        WindowHarness.AssertColor(Color.Green, moved.GetPixel(160, 120), where: "the cube in the middle");

        // Where the cube shows is worked out again for the moved camera: moving it now redraws its old place.
        gpu.Render(null);
        cube!.Position = new Vector3(1.5f, 0, 0);
        // The redrawn part has to cover the cube's old place as well as its new one, or a copy of
        // the cube would stay behind in the middle.
        var kept = gpu.Render(null);
        Assert.True(presenter.LastRedrawn.Width < 320, $"moving the cube drew {presenter.LastRedrawn} again");
        presenter.RetainsFrame = true;
        presenter.Present(gpu.Host.Runtime);
        Assert.True(kept.Pixels.AsSpan().SequenceEqual(Graphics.ReadPixels(gpu.Host.Runtime).Pixels), "the cube's old place was not drawn again");
    }

    [DisplayFact]
    public void AfterTheWindowIsResizedTheKeptPictureHasTheNewSize()
    {
        using var gpu = new WindowHarness(s =>
        {
            var camera = s.AddCamera("Camera", new Vector3(0, 0, 8), Vector3.Zero, Camera.MainCameraTag);
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Blue;
            s.AddRenderer("Cube", MeshBuilder.Box(1, 1, 1), new Material(Shader.Unlit) { Color = Color.Green });
            s.Create("Panel").AddComponent<Corner>();
        });
        gpu.Render(null, frames: 4);
        // LastSwapped tells the two ways of showing a frame apart, and the resize below must
        // change it for a while and then let it return.
        Assert.False(gpu.Window.Presenter.LastSwapped, "a settled kept picture is copied to the window, not swapped");
        Raylib_cs.Raylib.SetWindowSize(400, 300);
        gpu.Render(null);
        Assert.True(gpu.Window.Presenter.LastSwapped, "the frame in which the window changed size was copied");
        // Several frames are given for the presenter to settle at the new size and go back to
        // copying.
        var resized = gpu.Render(null, frames: 6);
        Assert.False(gpu.Window.Presenter.LastSwapped, "still swapping six frames after the resize");
        Assert.Equal((400, 300), (resized.Width, resized.Height));
        WindowHarness.AssertColor(Color.Green, resized.GetPixel(200, 150), where: "the cube in the middle of the resized window");
        WindowHarness.AssertColor(Color.Blue, resized.GetPixel(300, 60), where: "the background");
        // The mark covers the last 12 pixels each way, so at 400 by 300 it spans 388 to 400 and
        // 288 to 300, and (395, 295) lies inside it.
        WindowHarness.AssertColor(Color.Red, resized.GetPixel(395, 295), where: "the corner mark at the new bottom right");

        Raylib_cs.Raylib.SetWindowSize(300, 200);
        var smaller = gpu.Render(null, frames: 6);
        Assert.Equal((300, 200), (smaller.Width, smaller.Height));
        WindowHarness.AssertColor(Color.Green, smaller.GetPixel(150, 100), where: "the cube in the middle of the smaller window");
        WindowHarness.AssertColor(Color.Red, smaller.GetPixel(295, 195), where: "the corner mark at the smaller window's bottom right");
    }

    [DisplayFact]
    public void TextAndRoundedCardsCutByTheRedrawnPartAreTheWholeRedrawsPixels()
    {
        Transform? cube = null;
        using var gpu = new WindowHarness(s =>
        {
            s.AddCamera("Camera", new Vector3(0, 0, 8), Vector3.Zero, Camera.MainCameraTag);
            RenderSettings.For(s.Runtime).Skybox = Material.Sky(Color.Blue, Color.White, Color.Red);
            s.Create("Sun").AddComponent<Light>();
            cube = s.AddRenderer("Cube", MeshBuilder.Box(0.5f, 0.5f, 0.5f), new Material(Shader.Lit) { Color = Color.Yellow }).Transform;
            s.Create("Card").AddComponent<CardOverTheScene>();
        });
        var presenter = gpu.Window.Presenter;
        var runtime = gpu.Host.Runtime;
        gpu.Render(null, frames: 3);
        for (var step = 0; step < 12; step++)
        {
            // The cube passes behind the card and its lines of text (scaled fonts, places between pixels).
            cube!.Position = new Vector3(-3f + (step * 0.55f), 1.2f * ((step % 3) - 1), 0);
            var kept = gpu.Render(null);
            var redrawn = presenter.LastRedrawn;
            // The card's rounded corners reach from 10.5 to 24.5 on the left and from 295.5 to
            // 309.5 on the right. Keeping the redrawn part roughly between them makes it cut
            // through the shapes and lines instead of containing their ends.
            Assert.True(redrawn.Left > 24 && redrawn.Right < 296 && redrawn.Top > 24 && redrawn.Bottom < 216, $"step {step}: {redrawn} drawn again reaches the card's corners or the text's ends");
            presenter.RetainsFrame = true;
            presenter.Present(runtime);
            var whole = Graphics.ReadPixels(runtime);
            Assert.True(kept.Pixels.AsSpan().SequenceEqual(whole.Pixels), $"step {step}: the picture drawn again in {redrawn} differs from a whole redraw");
        }
    }

    [DisplayFact]
    public void WhenTheXServerAsksForTheWindowAgainAllOfItIsCopied()
    {
        using var gpu = new WindowHarness(
            s =>
            {
                s.AddCamera("Camera", new Vector3(0, 0, 8), Vector3.Zero, Camera.MainCameraTag);
                s.AddRenderer("Cube", MeshBuilder.Box(1, 1, 1), new Material(Shader.Unlit) { Color = Color.Green });
            },
            hidden: false);
        var presenter = gpu.Window.Presenter;
        gpu.Render(null, frames: 4);
        // Checked first, because without the watch the wait further down could not succeed and its
        // failure would say less about the cause.
        Assert.True(presenter.WatchesExposures, "the shown window's requests to be painted again are not heard");
        Assert.True(presenter.LastCopied.IsEmpty, $"a still frame copied {presenter.LastCopied} to the window");

        // Another program's window over all of the screen, then gone: the server asks for ours again.
        using (var cover = new CoveringWindow())
        {
            gpu.Render(null);
            Assert.True(presenter.LastCopied.IsEmpty, $"a still frame under another window copied {presenter.LastCopied}");
        }
        // The request reaches the watch's own connection a moment after the other program's: within a few frames.
        for (var frame = 0; frame < 10 && presenter.LastCopied.IsEmpty; frame++)
            gpu.Render(null);
        Assert.Equal(PixelBox.Window(320, 240), presenter.LastCopied);
        // One request must lead to one full copy, so the frame after it is still again.
        gpu.Render(null);
        Assert.True(presenter.LastCopied.IsEmpty, $"the next still frame copied {presenter.LastCopied} again");
    }

    [DisplayFact]
    public void TheWindowShowsTheKeptPictureAsAWholeRedrawWouldWithAndWithoutMultisampling()
    {
        foreach (var msaa in new[] { false, true })
        {
            // Shown closes its window before it returns, so the two runs do not cover each other
            // on the screen.
            var kept = Shown(msaa, keep: true);
            var whole = Shown(msaa, keep: false);
            for (var step = 0; step < kept.Count; step++)
                Assert.True(kept[step].AsSpan().SequenceEqual(whole[step]), $"multisampling {msaa}, step {step}: the window differs from the one drawn whole and swapped");
        }
    }

    /// <summary>
    /// A draw with a custom shader makes the presenter draw the whole frame, even when nothing
    /// moves. Multisampling then decides how it is shown: swapped with it, copied without it. Once
    /// that draw is gone, both settings must return to copying and to empty redraws.
    /// </summary>
    [DisplayFact]
    public void AMultisampledFrameDrawnWholeForWhatItHoldsIsSwappedAndOneThatCanBeFollowedIsCopied()
    {
        const string fragment = """
            #version 330
            out vec4 finalColor;
            void main() { finalColor = vec4(1.0, 0.5, 0.0, 1.0); }
            """;
        foreach (var msaa in new[] { true, false })
        {
            MeshRenderer? custom = null;
            using var gpu = new WindowHarness(
                s =>
                {
                    s.AddCamera("Camera", new Vector3(0, 0, 8), Vector3.Zero, Camera.MainCameraTag);
                    s.AddRenderer("Cube", MeshBuilder.Box(1, 1, 1), new Material(Shader.Unlit) { Color = Color.Green });
                    custom = s.AddRenderer("Custom", MeshBuilder.Box(0.5f, 0.5f, 0.5f), new Material(Shader.Custom("Orange", null, fragment)));
                    custom.Transform.Position = new Vector3(2, 0, 0);
                },
                msaa: msaa);
            var presenter = gpu.Window.Presenter;
            gpu.Render(null, frames: 3);
            // The expected value is the msaa flag itself: true means swapped and false means
            // copied, while the redrawn area is the full window in both cases.
            Assert.Equal(msaa, presenter.LastSwapped);
            Assert.Equal(PixelBox.Window(320, 240), presenter.LastRedrawn);

            // Without the custom-shader draw the frames can be followed again: after one whole frame, still ones copy nothing.
            custom!.SceneObject.SetActive(false);
            var back = gpu.Render(null, frames: 3);
            Assert.False(presenter.LastSwapped, $"multisampling {msaa}: a followable frame was swapped");
            Assert.True(presenter.LastRedrawn.IsEmpty, $"multisampling {msaa}: a still frame drew {presenter.LastRedrawn} again");
            WindowHarness.AssertColor(Color.Green, back.GetPixel(160, 120), where: "the cube in the middle");
        }
    }

    /// <summary>What the X server shows in the window over a few frames of a cube moving behind a card, the picture kept or drawn whole.</summary>
    private static List<byte[]> Shown(bool msaa, bool keep)
    {
        // Returns one picture for each of four steps, three bytes a pixel in rows from the top,
        // read from the screen and not from GL. The window is shown, as its pixels have to be on
        // the screen to be read.
        Transform? cube = null;
        using var gpu = new WindowHarness(
            s =>
            {
                s.AddCamera("Camera", new Vector3(0, 0, 8), Vector3.Zero, Camera.MainCameraTag);
                RenderSettings.For(s.Runtime).Skybox = Material.Sky(Color.Blue, Color.White, Color.Red);
                s.Create("Sun").AddComponent<Light>();
                cube = s.AddRenderer("Cube", MeshBuilder.Box(0.5f, 0.5f, 0.5f), new Material(Shader.Lit) { Color = Color.Yellow }).Transform;
                s.Create("Card").AddComponent<CardOverTheScene>();
            },
            hidden: false,
            msaa: msaa);
        var presenter = gpu.Window.Presenter;
        presenter.RetainsFrame = keep;
        gpu.Render(null, frames: 4);
        var shown = new List<byte[]>();
        for (var step = 0; step < 4; step++)
        {
            // The cube moves along x = -1.5, -0.5, 0.5 and 1.5 while rising by 0.3 a step, the
            // same in each run, so the pictures can be compared step by step.
            cube!.Position = new Vector3(-1.5f + step, 0.3f * step, 0);
            gpu.Render(null);
            // This proves that the run took the path it is meant to test: copying when the picture
            // is kept, swapping when it is not.
            Assert.Equal(!keep, presenter.LastSwapped);
            if (keep)
                Assert.True(presenter.LastRedrawn.Width < 320, $"multisampling {msaa}, step {step}: {presenter.LastRedrawn} drawn again");
            // The image covers the root window, so the window's own position has to be added to
            // reach its pixels.
            var position = Raylib_cs.Raylib.GetWindowPosition();
            // A new Screen is made in each step because the image is a snapshot taken in its
            // constructor and does not follow later frames.
            using var screen = new CoveringWindow.Screen();
            var pixels = new byte[320 * 240 * 3];
            for (var y = 0; y < 240; y++)
            {
                for (var x = 0; x < 320; x++)
                {
                    // A pixel's bytes start at (y * 320 + x) * 3; for x = 1 and y = 2 that is 641
                    // * 3 = 1923, followed by green at 1924 and blue at 1925.
                    var (r, g, b) = screen.Pixel((int)position.X + x, (int)position.Y + y);
                    (pixels[((y * 320) + x) * 3], pixels[(((y * 320) + x) * 3) + 1], pixels[(((y * 320) + x) * 3) + 2]) = (r, g, b);
                }
            }
            shown.Add(pixels);
        }
        return shown;
    }

    /// <summary>A window over the whole screen on a connection of its own, shown until disposed.</summary>
    private sealed class CoveringWindow : IDisposable
    {
        /// <summary>
        /// A null display name makes Xlib use the DISPLAY environment variable. The connection
        /// belongs to this object, so to the server the window is another client's.
        /// </summary>
        private readonly nint _display = XOpenDisplay(0);
        private readonly nint _window;

        /// <summary>
        /// Mapping the window raised puts it over the tested one. XSync then waits until the server
        /// has handled the requests, so the cover is in place when the constructor returns.
        /// </summary>
        public CoveringWindow()
        {
            Assert.NotEqual(0, _display);
            _window = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), 0, 0, 1280, 720, 0, 0, 0);
            XMapRaised(_display, _window);
            XSync(_display, 0);
        }

        /// <summary>
        /// The window is destroyed and the server synchronised before the connection closes, so the
        /// uncovering has been processed when the caller goes on.
        /// </summary>
        public void Dispose()
        {
            XDestroyWindow(_display, _window);
            XSync(_display, 0);
            XCloseDisplay(_display);
        }

        /// <summary>The screen's pixels as the X server holds them, read in one request.</summary>
        public sealed class Screen : IDisposable
        {
            private readonly nint _display = XOpenDisplay(0);
            private readonly nint _image;

            public Screen()
            {
                Assert.NotEqual(0, _display);
                // What the window's GL sent to the X server (the copy or swap) is done before this connection asks.
                XSync(glXGetCurrentDisplay(), 0);
                // XGetImage needs its rectangle to lie inside the drawable, so the screen must be
                // at least 1280 by 720. A zero result means that the read failed.
                _image = XGetImage(_display, XDefaultRootWindow(_display), 0, 0, 1280, 720, ~(nuint)0, 2);
                Assert.NotEqual(0, _image);
            }

            public (byte R, byte G, byte B) Pixel(int x, int y)
            {
                // Red is taken from bits 16 to 23, green from 8 to 15 and blue from 0 to 7, and
                // the casts drop the higher bits. A value of 0x336699 gives 0x33, 0x66 and 0x99.
                var value = XGetPixel(_image, x, y);
                return ((byte)(value >> 16), (byte)(value >> 8), (byte)value);
            }

            public void Dispose()
            {
                // Frees the image that XGetImage allocated on the client side, which the garbage
                // collector does not know about.
                XDestroyImage(_image);
                XCloseDisplay(_display);
            }

            [System.Runtime.InteropServices.DllImport("libX11.so.6")]
            private static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, nuint planes, int format);

            [System.Runtime.InteropServices.DllImport("libX11.so.6")]
            private static extern nuint XGetPixel(nint image, int x, int y);

            /// <summary>
            /// Returns the display of the GL context current on the calling thread, so a Screen has
            /// to be made on the thread that draws.
            /// </summary>
            [System.Runtime.InteropServices.DllImport("libGL.so.1")]
            private static extern nint glXGetCurrentDisplay();

            [System.Runtime.InteropServices.DllImport("libX11.so.6")]
            private static extern void XDestroyImage(nint image);
        }

        /// <summary>
        /// Handles are passed as nint, and Xlib's unsigned long values as nuint, which has the same
        /// size on Linux.
        /// </summary>
        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern nint XOpenDisplay(nint name);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern nint XDefaultRootWindow(nint display);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nuint borderColor, nuint background);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern void XMapRaised(nint display, nint window);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern void XDestroyWindow(nint display, nint window);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern void XSync(nint display, int discard);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern void XCloseDisplay(nint display);
    }

    /// <summary>A translucent rounded card over the middle of the window, with text across it in several sizes.</summary>
    private sealed class CardOverTheScene : Component
    {
        protected internal override void OnInterface()
        {
            var ui = Runtime.Interface;
            // Positions and sizes are fractional so that edges and glyphs fall between pixels,
            // where a partly redrawn picture would most easily differ. The translucent fills blend
            // with what lies below, so drawing them twice over the same pixels would show.
            ui.FillRect(new PixelRect(10.5f, 12.25f, 299, 215.5f), new Color(0.1f, 0.1f, 0.2f, 0.8f), 14);
            ui.FillRect(new PixelRect(60.3f, 90.6f, 200, 50.2f), new Color(0.9f, 0.5f, 0.2f, 0.6f), 9);
            ui.Text("Wide lines of text WWW iii mmm 0123 cross the part", new Vector2(14.4f, 96.7f), 15.3f, Color.White);
            ui.Text("Drawn again: only what it touches", new Vector2(16.6f, 116.2f), 23.5f, new Color(1, 0.8f, 0.2f, 0.9f));
            ui.Text("Big", new Vector2(120.2f, 70.1f), 41, Color.Green);
        }
    }

    /// <summary>A red square in the window's bottom-right corner, wherever that is.</summary>
    private sealed class Corner : Component
    {
        protected internal override void OnInterface()
        {
            // The size is read at each draw and not stored, so the mark moves with the corner when
            // the window is resized.
            var size = Runtime.Input.ScreenSize;
            Runtime.Interface.FillRect(new PixelRect(size.X - 12, size.Y - 12, 12, 12), Color.Red);
        }
    }

    /// <summary>What the test changes, one thing a frame.</summary>
    private sealed class Changes
    {
        /// <summary>
        /// The references are null until the scene's set-up fills them in, which happens before the
        /// test's first step.
        /// </summary>
        public Transform? Moving { get; set; }

        public Material? Recoloured { get; set; }

        public SceneObject? Blinking { get; set; }

        public string Label { get; set; } = "Step";

        public bool Badge { get; set; }

        public float OutlineX { get; set; } = 200;
    }

    /// <summary>A still card, a label, a badge shown or not and an outline that moves.</summary>
    private sealed class ChangingPanel : Component
    {
        /// <summary>
        /// The default keeps the panel drawable by itself; the scene's set-up replaces it with the
        /// test's object, so both hold the same instance.
        /// </summary>
        public Changes Changes { get; set; } = new();

        protected internal override void OnInterface()
        {
            var ui = Runtime.Interface;
            ui.FillRect(new PixelRect(10, 10, 140, 70), new Color(0, 0, 0, 0.5f), 10);
            ui.Text(Changes.Label, new Vector2(20, 20), 20, Color.White);
            // The badge is left out altogether when it is off, so the presenter has to notice a
            // shape that appears or vanishes, not just one that changes.
            if (Changes.Badge)
                ui.Circle(new Vector2(290, 30), 16, Color.Yellow);
            // Moving the outline by 7 pixels changes both its old and its new place; from 200 it
            // goes to 207 first, so the two overlap.
            ui.OutlineRect(new PixelRect(Changes.OutlineX, 200, 40, 24), Color.White, 3, 6);
        }
    }
}

/*
 * Checks painting with Paintable and saving the picture as a PNG. Create builds a scene in which
 * one camera aims the pointer at a box and a second one renders into a small texture, with a
 * temporary folder for the files. While the pointer is held over the box, each frame adds a dab as
 * a child of the Paintable. Save only asks for a picture, which is read and written once the frame
 * has been drawn, so a test must run a frame before it looks at the file. The failure tests make
 * the disk full or the folder unusable and count the logged errors.
 */
using System.Diagnostics;
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Drawing;

namespace DriveDash.Game.Tests.Drawing;

public sealed class PaintableTests : IDisposable
{
    /// <summary>
    /// Each test instance gets its own folder, so a savedImage.png from one test cannot be seen by
    /// another; Dispose removes it with whatever is left inside.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("drivedash-paint-").FullName;
    private readonly MemoryLogSink _logLines = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Counts drawn frames; the pixel reader notes how many had been drawn when it was read.</summary>
    private sealed class CountingPresenter : IFramePresenter
    {
        public int Drawn { get; private set; }

        public void Present(EngineRuntime runtime) => Drawn++;
    }

    /// <summary>Stands in for the window's read-back: a pattern that changes with every read.</summary>
    private sealed class PatternReader(CountingPresenter presenter) : IPixelReader
    {
        public List<(Texture Image, int DrawnBefore)> Reads { get; } = [];

        public Texture ReadPixels(RenderTexture? source)
        {
            Assert.NotNull(source);
            // The count before this read shifts the blue channel: the pixel at (0, 0) has blue 0
            // in the first image and 90 in the second, so two saves cannot give equal files. Alpha
            // runs from 55 to 254, so a lost or altered alpha channel shows up as well.
            var n = Reads.Count;
            var image = new Texture(source.Width, source.Height, source.Name);
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                    image.SetPixel(x, y, new Color((x * 4 % 256) / 255f, (y * 5 % 256) / 255f, ((x + y + (n * 90)) % 256) / 255f, ((x * y) % 200 + 55) / 255f));
            }
            // The number of drawn frames is noted at the moment of reading, which lets a test
            // prove that the read came after the drawing.
            Reads.Add((image, presenter.Drawn));
            return image;
        }
    }

    private sealed record PaintWorld(HeadlessHost Host, ScriptedInput Input, Paintable Paintable, Camera Camera, SceneObject Surface);

    /// <summary>
    /// Without an argument the data folder is the test's temporary one, while a path that is passed
    /// in reaches the runtime unchanged. No frame runs here, so a presenter or reader set
    /// afterwards is in place for the first frame.
    /// </summary>
    private PaintWorld Create(string? dataFolder = "")
    {
        var log = new Log();
        log.AddSink(_logLines);
        var host = new HeadlessHost(1f / 60f, new RuntimeOptions { Log = log, DataFolder = dataFolder == "" ? _folder : dataFolder });
        var input = new ScriptedInput();
        host.Runtime.Input.Source = input;
        Paintable paintable = null!;
        Camera camera = null!;
        SceneObject surface = null!;
        host.Runtime.Scenes.Register("Paint", scene =>
        {
            var cam = scene.Create("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 6, 6);
            cam.Transform.LookAt(Vector3.Zero);
            camera = cam.AddComponent<Camera>();

            surface = scene.Create("Surface");
            surface.Transform.Position = new Vector3(0, -0.5f, 0);
            surface.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 4) });

            // Unequal sides make a swap of width and height visible in the saved file.
            var texture = new RenderTexture(40, 30, "Painting");
            var painter = scene.Create("Painting camera");
            painter.Transform.Position = new Vector3(0, 10, 0);
            // The camera looks straight down, so Z is given as its up direction; Y would be
            // parallel to the view and could not fix the camera's roll.
            painter.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
            var paintingCamera = painter.AddComponent<Camera>();
            paintingCamera.TargetTexture = texture;
            paintingCamera.ClearFlags = CameraClearFlags.SolidColor;
            paintingCamera.BackgroundColor = Color.FromHex("#336699");

            paintable = scene.Create("Paintable").AddComponent<Paintable>();
            paintable.Brush = new Template("Dab", () =>
            {
                var dab = new SceneObject();
                dab.AddComponent(new MeshFilter { Mesh = MeshBuilder.Sphere(0.5f, 8, 6) });
                dab.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Unlit);
                return dab;
            });
            paintable.BrushSize = 0.2f;
            paintable.RTexture = texture;
        });
        host.Runtime.LoadSceneNow("Paint");
        return new PaintWorld(host, input, paintable, camera, surface);
    }

    /// <summary>
    /// This only changes the held input state. The pointer stays down in the frames that follow
    /// until a test clears PrimaryHeld.
    /// </summary>
    private static void HoldOver(PaintWorld world, Vector3 worldPoint)
    {
        var screen = world.Camera.WorldToScreenPoint(worldPoint, world.Input.Held.ScreenSize);
        world.Input.Held.Pointer = new Vector2(screen.X, screen.Y);
        world.Input.Held.PrimaryHeld = true;
    }

    private static List<SceneObject> Dabs(PaintWorld world) => world.Paintable.Transform.Children.Select(c => c.SceneObject).ToList();

    [Fact]
    public void HoldingStillOverASurfaceAddsOneDabPerFrameAtTheSamePlace()
    {
        var world = Create();
        HoldOver(world, new Vector3(0.5f, 0, -1));

        world.Host.RunFrames(12);

        var dabs = Dabs(world);
        // The brush has a mesh but no collider, so each new ray passes through the earlier dabs
        // and meets the box at the same point.
        Assert.Equal(12, dabs.Count);
        foreach (var dab in dabs)
        {
            Assert.Equal(0.5f, dab.Transform.Position.X, 0.001f);
            Assert.Equal(0.1f, dab.Transform.Position.Y, 0.001f); // the top face at 0, plus 0.1 up
            Assert.Equal(-1f, dab.Transform.Position.Z, 0.001f);
            Assert.Equal(new Vector3(0.2f), dab.Transform.LocalScale);
            Assert.Equal(Quaternion.Identity, dab.Transform.Rotation);
        }

        world.Input.Held.PrimaryHeld = false;
        world.Host.RunFrames(5);
        Assert.Equal(12, Dabs(world).Count);
    }

    [Fact]
    public void APressOverEmptySpacePlacesNothing()
    {
        var world = Create();
        HoldOver(world, new Vector3(30, 0, -1)); // beside the surface, the ray goes on to the sky

        world.Host.RunFrames(10);

        Assert.Empty(Dabs(world));
    }

    [Fact]
    public void SavingWaitsForTheDrawnFrameAndASecondSaveReplacesTheFirst()
    {
        var world = Create();
        var presenter = new CountingPresenter();
        var reader = new PatternReader(presenter);
        world.Host.Runtime.Presenter = presenter;
        RenderSystem.Of(world.Host.Runtime).PixelReader = reader;
        var path = Path.Combine(_folder, "savedImage.png");

        world.Paintable.Save();
        Assert.Empty(reader.Reads); // it waits for the end of the frame
        world.Host.RunFrame();
        // The bytes are kept in memory because the second save writes to the same path.
        var first = File.ReadAllBytes(path);
        world.Paintable.Save();
        world.Host.RunFrame();

        Assert.Equal(2, reader.Reads.Count);
        // The first read must see one drawn frame and the second two; reading before the frame was
        // presented would give 0 and 1.
        Assert.All(reader.Reads, r => Assert.Equal(r.DrawnBefore, reader.Reads.IndexOf(r) + 1)); // each read after its frame was drawn
        Assert.NotEqual(first, File.ReadAllBytes(path));
        // A single file also means that the save left no temporary file behind. The check comes
        // before the Python decoding, which writes a file of its own into this folder.
        Assert.Equal(["savedImage.png"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Equal($"Saved to {path}", world.Paintable.LastSaveMessage);

        var expected = reader.Reads[^1].Image;
        var decoded = Png.Load(path);
        Assert.Equal((40, 30), (decoded.Width, decoded.Height));
        Assert.Equal(expected.Pixels, decoded.Pixels);
        // The engine's own reader could share a mistake with its writer and hide it, so a separate
        // decoder has to find the same size and bytes.
        var (size, pixels) = DecodeWithPython(path);
        Assert.Equal("40 30", size);
        Assert.Equal(expected.Pixels, pixels);
    }

    [Fact]
    public void HeadlessASaveWritesThePaintingCamerasClearColour()
    {
        var world = Create();

        world.Paintable.Save();
        world.Host.RunFrame();

        var saved = Png.Load(Path.Combine(_folder, "savedImage.png"));
        Assert.Equal((40, 30), (saved.Width, saved.Height));
        // No presenter or pixel reader was set, so each of the 1200 pixels should have the clear
        // colour. The index gives column and row: 85 is column 5 of row 2.
        Assert.All(Enumerable.Range(0, 40 * 30), i => Assert.Equal(Color.FromHex("#336699"), saved.GetPixel(i % 40, i / 40)));
    }

    [Fact]
    public void AFullDiskKeepsTheEarlierImageWholeIsLoggedOnceAndTheGameGoesOn()
    {
        var world = Create();
        var path = Path.Combine(_folder, "savedImage.png");
        world.Paintable.Save();
        world.Host.RunFrame();
        var before = File.ReadAllBytes(path);

        // The temporary file the save writes first now leads to a device that is always full.
        File.CreateSymbolicLink(path + ".tmp", "/dev/full");
        // The pattern differs from the plain picture saved before, so a failed save that still
        // touched the old file would change its bytes.
        RenderSystem.Of(world.Host.Runtime).PixelReader = new PatternReader(new CountingPresenter());
        world.Paintable.Save();
        world.Host.RunFrame();
        // The failed save has removed the link, so it is made again for the second attempt;
        // creating it would throw if the first were still there.
        File.CreateSymbolicLink(path + ".tmp", "/dev/full");
        world.Paintable.Save();
        world.Host.RunFrames(10);

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal("Not saved: the disk is full.", world.Paintable.LastSaveMessage);
        // Two saves failed in the same way, but the log may hold just one error.
        Assert.Single(_logLines.Lines, l => l.Level == LogLevel.Error);
        Assert.False(File.Exists(path + ".tmp"));

        HoldOver(world, new Vector3(0, 0, 0));
        world.Host.RunFrames(3);
        Assert.Equal(3, Dabs(world).Count); // painting goes on
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsReportedOnceAndNothingBreaks()
    {
        // An ordinary file stands where the folder should be, so no file can be created beneath
        // that path, whatever rights the test runs with.
        var blocked = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocked, "a file where the data folder should be");
        var world = Create(blocked);

        world.Paintable.Save();
        world.Host.RunFrame();
        world.Paintable.Save();
        world.Host.RunFrames(5);

        Assert.Equal("Not saved: the folder cannot be written.", world.Paintable.LastSaveMessage);
        Assert.Single(_logLines.Lines, l => l.Level == LogLevel.Error);
        // The file in the way must keep its text, which shows that the save did not replace it to
        // make room for a folder.
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocked));
    }

    /// <summary>
    /// Runs the script from the test's output folder, so python3 has to be on the path. The script
    /// gets the picture and a target path, prints the size and writes the raw pixels to the target.
    /// </summary>
    private static (string Size, byte[] Pixels) DecodeWithPython(string png)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Drawing", "png_pixels.py");
        var raw = png + ".rgba";
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(png);
        start.ArgumentList.Add(raw);
        using var python = Process.Start(start)!;
        var output = python.StandardOutput.ReadToEnd().Trim();
        var errors = python.StandardError.ReadToEnd();
        python.WaitForExit();
        // Checked before the raw file is read, so a failed script is reported with Python's own
        // error text and not as a missing file.
        Assert.True(python.ExitCode == 0, errors);
        var pixels = File.ReadAllBytes(raw);
        File.Delete(raw);
        return (output, pixels);
    }
}

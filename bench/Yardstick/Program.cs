using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// A bare Raylib-cs window to measure the game against, on the same machine in the same run:
// an empty window, or N cube meshes drawn one DrawMesh call each (lit by raylib's default shader),
// with or without 4x multisampling. It prints when the first frame was shown (from process start)
// and the mean frame time after the first 60 frames.
//   dotnet run -c Release --project bench/Yardstick -- --meshes 500 --msaa --frames 660
var meshes = 0;
var msaa = false;
var frames = 660;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--meshes" when i + 1 < args.Length:
            meshes = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--msaa":
            msaa = true;
            break;
        case "--frames" when i + 1 < args.Length:
            frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine("yardstick: options are --meshes N, --msaa, --frames N");
            return 2;
    }
}

const int Settle = 60;
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
InitWindow(1280, 720, "Yardstick");
SetTargetFPS(0);
var cube = GenMeshCube(1, 1, 1);
var material = LoadMaterialDefault();
var camera = new Camera3D(new Vector3(0, 18, 30), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
var side = (int)Math.Ceiling(Math.Sqrt(Math.Max(1, meshes)));
TimeSpan firstFrame = default;
long settled = 0;
for (var frame = 1; frame <= frames && !WindowShouldClose(); frame++)
{
    BeginDrawing();
    ClearBackground(new Color(120, 160, 220, 255));
    if (meshes > 0)
    {
        BeginMode3D(camera);
        for (var m = 0; m < meshes; m++)
        {
            var at = new Vector3((m % side) - (side / 2f), 0, (m / side) - (side / 2f)) * 1.6f;
            DrawMesh(cube, material, Matrix4x4.Transpose(Matrix4x4.CreateRotationY(frame * 0.01f) * Matrix4x4.CreateTranslation(at)));
        }
        EndMode3D();
    }
    EndDrawing();
    if (frame == 1)
        firstFrame = DateTime.Now - Process.GetCurrentProcess().StartTime;
    if (frame == Settle)
        settled = Stopwatch.GetTimestamp();
}
var mean = Stopwatch.GetElapsedTime(settled).TotalMilliseconds / Math.Max(1, frames - Settle);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Yardstick: {meshes} meshes, MSAA {(msaa ? "4x" : "off")}; the first frame shown {firstFrame.TotalSeconds:0.000} s after the process started; after the first {Settle}, {mean:0.00} ms a frame ({1000 / mean:0} fps)."));
UnloadMesh(cube);
CloseWindow();
return 0;

using System.Collections;
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.Storage;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Drawing;

/// <summary>
/// Paints on whatever the pointer is held over: every frame the pointer is held, a ray from the
/// main camera through it meets the first collider in the 3D scene, and a <see cref="Brush"/> dab
/// is placed 0.1 above the hit point (along world up), unrotated, as a child of this object and
/// scaled to <see cref="BrushSize"/>. Nothing removes the dabs. A press on an on-screen button or
/// panel paints nothing.
/// <para>
/// <see cref="Save"/> waits for the end of the frame, after drawing, and writes what
/// <see cref="RTexture"/> shows as an RGBA PNG to the data folder's "savedImage.png", replacing an
/// older one whole (a failed write leaves it as it was). Headless nothing is drawn, so the image
/// holds the clear colour of the camera that draws into <see cref="RTexture"/>. The outcome is
/// shown in <see cref="SaveMessage"/>; a failure is logged once until a save succeeds again.
/// </para>
/// </summary>
public sealed class Paintable : Component
{
    public const string SavedFileName = "savedImage.png";

    /// <summary>The dab placed at each painted point (scene set-up).</summary>
    public Template? Brush;

    /// <summary>The uniform local scale of every dab.</summary>
    public float BrushSize = 0.1f;

    /// <summary>The image that saving writes (scene set-up).</summary>
    public RenderTexture? RTexture;

    /// <summary>Where the outcome of a save is shown to the player (scene set-up).</summary>
    public Text? SaveMessage;

    private bool _failureLogged;

    /// <summary>What the last save told the player; null before the first.</summary>
    public string? LastSaveMessage { get; private set; }

    /// <summary>The file a save writes: the data folder's "savedImage.png"; null without a data folder.</summary>
    public string? SavedPath => Runtime.DataFolder is { } folder ? Path.Combine(folder, SavedFileName) : null;

    protected override void OnFrame()
    {
        if (!Input.PointerHeld || Brush is null || InterfaceSystem.Of(Runtime).IsPointerOverInterface)
            return;
        if (Camera.FindMain(Runtime) is not { } cam)
            return;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit))
            return;
        var dab = Runtime.Instantiate(Brush, hit.Point + new Vector3(0, 0.1f, 0), Quaternion.Identity, Transform);
        dab.Transform.LocalScale = new Vector3(BrushSize);
    }

    /// <summary>Starts the save routine and returns at once.</summary>
    public void Save() => StartRoutine(SaveRoutine());

    private IEnumerator SaveRoutine()
    {
        yield return WaitForEndOfFrame.Instance;
        var path = SavedPath;
        Log.Info($"Saving the painting to {path ?? "(no data folder)"}.");
        if (RTexture is null || path is null)
        {
            Fail(RTexture is null ? "there is no painting to save" : "there is no data folder", null);
            yield break;
        }

        Graphics.SetActiveRenderTarget(Runtime, RTexture);
        var shown = Graphics.ReadPixels(Runtime);
        var image = new Texture(RTexture.Width, RTexture.Height, "savedImage");
        CopyRect(shown, image, Math.Min(shown.Width, image.Width), Math.Min(shown.Height, image.Height));
        image.Apply();

        try
        {
            AtomicFile.WriteAllBytes(path, Png.Encode(image));
        }
        catch (IOException e)
        {
            Fail(AtomicFile.IsDiskFull(e) ? "the disk is full" : "the folder cannot be written", e);
            yield break;
        }
        catch (UnauthorizedAccessException e)
        {
            Fail("the folder cannot be written", e);
            yield break;
        }
        _failureLogged = false;
        Show($"Saved to {path}");
    }

    private void Fail(string reason, Exception? e)
    {
        if (!_failureLogged)
            Log.Error($"The painting could not be saved to {SavedPath ?? "(no data folder)"}: {reason}{(e is null ? "" : $" ({e.Message})")}. An earlier saved image is left as it was.");
        _failureLogged = true;
        Show($"Not saved: {reason}.");
    }

    private void Show(string message)
    {
        LastSaveMessage = message;
        if (SaveMessage is not null)
            SaveMessage.Value = message;
    }

    /// <summary>Copies the rectangle (0, 0, width × height) of <paramref name="from"/> into <paramref name="to"/> at (0, 0).</summary>
    private static void CopyRect(Texture from, Texture to, int width, int height)
    {
        for (var y = 0; y < height; y++)
            from.Pixels.AsSpan(y * from.Width * 4, width * 4).CopyTo(to.Pixels.AsSpan(y * to.Width * 4, width * 4));
    }
}

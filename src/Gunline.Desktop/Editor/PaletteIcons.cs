using System.Globalization;
using System.Numerics;
using Gunline.Content;
using Gunline.Desktop.Rendering;
using Gunline.Platform.Rendering;
using Raylib_cs;

namespace Gunline.Desktop.Editor;

/// <summary>
/// A small picture of each kind the palette offers, drawn once with the game's own models and
/// renderer: every kind is built side by side, far down a level of their own (the rig and the rest
/// of the standard scene stay out of view at its start), and each is seen in turn from behind
/// and above, as the player sees it, into a texture of its own.
/// </summary>
public sealed class PaletteIcons : IDisposable
{
    public const int Size = 96;
    const float FirstZ = 400f;
    const float Spacing = 30f;

    readonly Dictionary<string, RenderTexture2D> _icons = new(StringComparer.Ordinal);

    public bool TryGet(string kind, out Texture2D texture)
    {
        if (_icons.TryGetValue(kind, out var rt)) { texture = rt.Texture; return true; }
        texture = default;
        return false;
    }

    /// <summary>Draws the icons of <paramref name="kinds"/> in <paramref name="preview"/>'s engine (a window must be open); the preview's scene is replaced.</summary>
    public void Render(EditorPreview preview, IReadOnlyList<string> kinds)
    {
        var json = new System.Text.StringBuilder("{\"name\": \"palette\", \"objects\": [");
        for (int i = 0; i < kinds.Count; i++)
        {
            if (i > 0) json.Append(',');
            // A loader is built only with the row it feeds.
            string extra = kinds[i] switch
            {
                "bulletGates" => ", \"id\": \"paletteRow\"",
                "bulletLoader" => ", \"values\": {\"gates\": \"paletteRow\"}",
                _ => "",
            };
            json.Append(CultureInfo.InvariantCulture, $"{{\"kind\": \"{kinds[i]}\", \"position\": [0, 0, {FirstZ + i * Spacing}]{extra}}}");
        }
        json.Append("]}");
        var file = LevelFile.Parse("palette.json", json.ToString());
        preview.Build(file, 1);
        var camera = preview.Camera;
        if (camera is null) return;
        using var renderer = new SceneRenderer { MaxPixels = 0 };
        for (int i = 0; i < kinds.Count; i++)
        {
            var box = preview.BoundsOf(i);
            if (box.IsEmpty) continue;
            Frame(camera, box);
            var rt = Raylib.LoadRenderTexture(Size, Size);
            Raylib.BeginTextureMode(rt);
            renderer.Draw(preview.Engine, Size, Size);
            Raylib.EndTextureMode();
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            _icons[kinds[i]] = rt;
        }
    }

    /// <summary>Aims the camera at the box from behind and above, near enough that the box fills the picture.</summary>
    static void Frame(Camera camera, Bounds box)
    {
        const float fov = 40f;
        float radius = MathF.Max(box.Extents.Length(), 0.5f);
        float distance = radius / MathF.Sin(fov * 0.5f * MathF.PI / 180f) * 1.05f;
        var look = Vector3.Normalize(new Vector3(0.35f, -0.55f, 1f));
        camera.Transform.SetPositionAndRotation(box.Center - look * distance, CameraMath.LookRotation(look));
        camera.FieldOfView = fov;
        camera.ReferenceAspect = 0f;
        camera.DrawDistance = 0f;
        camera.FarClip = distance + radius * 4f;
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady())
            foreach (var rt in _icons.Values) Raylib.UnloadRenderTexture(rt);
        _icons.Clear();
    }
}

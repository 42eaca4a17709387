using System.Numerics;

namespace Gunline.Platform.Rendering;

/// <summary>A procedural texture: a small pattern the renderer draws, scrolled by the material's offset.</summary>
public sealed record Texture(string Name, TexturePattern Pattern, Color Primary, Color Secondary, int Repeat = 4);

public enum TexturePattern { Stripes, Checker, Arrows }

/// <summary>Surface look of a mesh. Materials are shared designer assets: changing one changes every renderer that uses it.</summary>
public sealed class Material
{
    public Material(string name, Color color) { Name = name; Color = color; }
    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture? MainTexture { get; set; }
    public Vector2 MainTextureOffset { get; set; }
    /// <summary>0 is matte-lit; 1 ignores lighting (glowing parts, effects).</summary>
    public float Emission { get; set; }
    public Material Copy() => new(Name, Color) { MainTexture = MainTexture, MainTextureOffset = MainTextureOffset, Emission = Emission };
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// A few OpenGL calls raylib does not offer in the form the game needs, made through the entry
/// points raylib itself loaded for the window (its library exports them on Linux). Where they are
/// not to be had, each call falls back to raylib's own way, which draws the same picture a little slower.
/// </summary>
internal static unsafe class GlCalls
{
    const uint DepthBit = 0x100, StencilBit = 0x400, ColorBit = 0x4000, Linear = 0x2601;
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const int Renderbuffer = 0x8D41, Depth24Stencil8 = 0x88F0;

    // Where raylib keeps each entry point: read at every call, since every window's context loads
    // its own, and those of a closed window crash.
    static bool _found;
    static nint* _clear, _blit, _genRenderbuffers, _bindRenderbuffer, _renderbufferStorage;

    /// <summary>False to use raylib's calls only: the draw bench's <c>--raylib-calls</c>, and the test that both ways agree.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Whether the driver's own calls are to be had here (known once a window is open).</summary>
    public static bool Available => Enabled && Get(ref _clear) != 0 && Get(ref _blit) != 0 && Get(ref _genRenderbuffers) != 0;

    static void Find()
    {
        if (_found) return;
        _found = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return;
        _clear = Variable(library, "glad_glClear");
        _blit = Variable(library, "glad_glBlitFramebuffer");
        _genRenderbuffers = Variable(library, "glad_glGenRenderbuffers");
        _bindRenderbuffer = Variable(library, "glad_glBindRenderbuffer");
        _renderbufferStorage = Variable(library, "glad_glRenderbufferStorage");
    }

    static nint* Variable(nint library, string name) => NativeLibrary.TryGetExport(library, name, out var variable) ? (nint*)variable : null;

    /// <summary>The function an entry point holds now, or 0.</summary>
    static nint Get(ref nint* variable)
    {
        if (!Enabled || !Raylib.IsWindowReady()) return 0;
        Find();
        return variable == null ? 0 : *variable;
    }

    /// <summary>
    /// Clears colour, depth and stencil of what is bound. raylib clears colour and depth only, and a
    /// software renderer then keeps the stencil bits of every depth value as it clears: a read and
    /// a write of the whole depth buffer where a plain fill would do.
    /// </summary>
    public static void Clear(Color color)
    {
        var clear = (delegate* unmanaged<uint, void>)Get(ref _clear);
        if (clear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        clear(ColorBit | DepthBit | StencilBit);
    }

    /// <summary>
    /// Copies the colour of <paramref name="framebuffer"/> (<paramref name="width"/> × <paramref name="height"/>)
    /// over the whole window, filtered; false where the copy is not to be had.
    /// </summary>
    public static bool StretchToWindow(uint framebuffer, int width, int height, int windowWidth, int windowHeight)
    {
        var blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Get(ref _blit);
        if (blit == null) return false;
        Rlgl.DrawRenderBatchActive();
        // raylib binds framebuffers, but its own blit copies unfiltered: the copy is the driver's.
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        blit(0, 0, width, height, 0, 0, windowWidth, windowHeight, ColorBit, Linear);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        return true;
    }

    /// <summary>
    /// An off-screen target like raylib's, whose depth buffer has stencil bits beside it, so
    /// <see cref="Clear"/> fills it instead of keeping 8 bits of every value; null where it cannot be made.
    /// raylib's unloading of a render texture frees the buffer with the rest.
    /// </summary>
    public static RenderTexture2D? DepthStencilTarget(int width, int height)
    {
        var gen = (delegate* unmanaged<int, uint*, void>)Get(ref _genRenderbuffers);
        var bind = (delegate* unmanaged<int, uint, void>)Get(ref _bindRenderbuffer);
        var storage = (delegate* unmanaged<int, int, int, int, void>)Get(ref _renderbufferStorage);
        if (gen == null || bind == null || storage == null) return null;
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return null;
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth;
        gen(1, &depth);
        bind(Renderbuffer, depth);
        storage(Renderbuffer, Depth24Stencil8, width, height);
        bind(Renderbuffer, 0);
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Stencil, FramebufferAttachTextureType.Renderbuffer, 0);
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        bool complete = color != 0 && Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return null;
    }
}

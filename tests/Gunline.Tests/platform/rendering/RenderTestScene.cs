using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform.Rendering;

static class RenderTestScene
{
    /// <summary>A fresh engine whose scene 0 is built by <paramref name="build"/> and loaded.</summary>
    public static HeadlessHost Load(Action<Scene> build, int width = 540, int height = 960)
    {
        return new TestWorld(build, screenWidth: width, screenHeight: height, sceneName: "render-test").Host;
    }
}

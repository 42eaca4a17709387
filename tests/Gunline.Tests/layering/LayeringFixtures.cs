// Small types that each use another layer in one way, for LayeringTests to read in the compiled
// test assembly. The last part of a namespace names the layer the type stands for.
namespace Gunline.Tests.Layering.Track
{
    sealed class UpwardTypeof
    {
        static readonly System.Type Upward = typeof(Gunline.Content.LevelManager);
        public static System.Type Read() => Upward;
    }

    sealed class UpwardInBody
    {
        public static bool Holds(object o) => o is Gunline.Rig.HandGunController;
    }

    sealed class Downward
    {
        public Gunline.Presentation.ObjectPool? Pool { get; set; }
    }
}

namespace Gunline.Tests.Layering.Core
{
    sealed class UpwardCall
    {
        public static object? Fire() => global::Gunline.Rig.AmmoFactoryStatic.AmmoFactory.SpawnAmmo(default, default, default, 0f, "");
    }
}

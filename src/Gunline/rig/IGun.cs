using Gunline.Platform.Scene;

namespace Gunline.Rig;

public enum GunType
{
    Normal = 0,
    Revolver = 1,
}

/// <summary>What the hand needs from a gun: where to grip it, and its kick.</summary>
public interface IGun
{
    Transform GetHandHoldPoint();
    void Recoil();
}

using Gunline.Core;
using Gunline.Platform.Scene;

namespace Gunline.Rig;

/// <summary>Builds the row of guns packs across the track; its position is the player's position.</summary>
public sealed class GunsPackController : Singleton<GunsPackController>
{
    public List<GameObject> AllGunsPacks = new();
    public int PacksCount;
    public float minHorizontalValue = -2f;
    public float maxHorizontalValue = 2f;
}

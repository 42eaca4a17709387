using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Scene;

namespace Gunline.Rig;

/// <summary>
/// Builds the row of guns packs across the track before its first frame; its position is the
/// player's position. Packs a designer already put in <see cref="AllGunsPacks"/> come first.
/// </summary>
public sealed class GunsPackController : Singleton<GunsPackController>
{
    public const string PackTemplateKey = "PRE_GunsPack";

    public List<GameObject> AllGunsPacks = new();
    public int PacksCount;
    public float minHorizontalValue = -2f;
    public float maxHorizontalValue = 2f;

    /// <summary>Loaded at each use, so a template replaced in the store is picked up.</summary>
    public GameObject? PRE_GunsPack => Engine.Templates.Load(PackTemplateKey);

    protected internal override void Start() => SpawnGunsPacks();

    public void SpawnGunsPacks()
    {
        for (int i = 0; i < PacksCount; i++)
        {
            var template = PRE_GunsPack
                ?? throw new InvalidOperationException($"The template '{PackTemplateKey}' is missing.");
            AllGunsPacks.Add(Instantiate(template, Transform));
        }
        ReorganizePacks();
    }

    public void ReorganizePacks()
    {
        int n = AllGunsPacks.Count;
        if (n == 0) return;
        // One pack has no step to spread by; it sits halfway between the bounds.
        if (n == 1)
        {
            AllGunsPacks[0].Transform.LocalPosition = new Vector3((minHorizontalValue + maxHorizontalValue) * 0.5f, 0f, 0f);
            return;
        }
        float step = (maxHorizontalValue - minHorizontalValue) / (n - 1);
        for (int i = 0; i < n; i++)
            AllGunsPacks[i].Transform.LocalPosition = new Vector3(step * i + minHorizontalValue, 0f, 0f);
    }
}

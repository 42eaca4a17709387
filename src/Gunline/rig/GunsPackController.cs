using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Scene;
using Gunline.Presentation;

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

    /// <summary>Played when the packs switch to a newer model than any shown before in the level.</summary>
    public const string EraUpSound = "SoundEraUp";
    /// <summary>The burst placed on each pack at a newer era; none when no such template is stored.</summary>
    public const string EraBurstKey = "PRE_EraBurst";

    /// <summary>The newest era the packs showed in this level; -1 before their first check.</summary>
    public int HighestEra { get; private set; } = -1;

    protected internal override void Start() => SpawnGunsPacks();

    /// <summary>
    /// Told by each pack at every check. The first check only notes the era the level starts in;
    /// after that, an era newer than any shown in the level gets the banner, a burst on every
    /// pack and the rising sound. Falling back and rising again to it says nothing twice.
    /// </summary>
    public void EraSeen(int era, GameData data)
    {
        if (HighestEra < 0) { HighestEra = era; return; }
        if (era <= HighestEra) return;
        HighestEra = era;
        EventManager.Broadcast(GameEvent.OnPlaySound, EraUpSound);
        int startDays = era < data.AgeRanges.Count ? data.AgeRanges[era] : data.upgradeVariables.TotalAge;
        EraBanner.Instance?.Announce(era, startDays / 360);
        if (Engine.Templates.Load(EraBurstKey) is not { } burst) return;
        // Made under a pack, a copy rides along with the row and stays there for the next time: the
        // template sits above the pack's origin, and every pack gets one of the copies.
        foreach (var pack in AllGunsPacks)
            if (pack.Alive()) ObjectPool.SpawnObjects(burst, pack.Transform);
    }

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

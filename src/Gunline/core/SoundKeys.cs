namespace Gunline.Core;

/// <summary>The sound keys of the game's cues, one per event a player causes; each raiser names its own.</summary>
public static class SoundKeys
{
    public const string GateUp = "SoundGateUp";
    public const string GateDown = "SoundGateDown";
    public const string Money = "SoundMoney";
    public const string WallHit = "SoundWallHit";
    public const string WallBreak = "SoundWallBreak";
    public const string EnemyHit = "SoundEnemyHit";
    public const string EnemyDown = "SoundEnemyDown";
    public const string StandHit = "SoundStandHit";
    public const string StandDown = "SoundStandDown";
    public const string KnockBack = "SoundKnockBack";
    public const string FinishLine = "SoundFinishLine";
    public const string Win = "SoundWin";
    public const string Click = "SoundClick";
    public const string Buy = "SoundBuy";
    public const string Refused = "SoundRefused";
    public const string EraUp = "SoundEraUp";

    /// <summary>A gate taken: the rising figure for a gain (zero counts as one), the falling one for a loss.</summary>
    public static string GateTaken(bool gain) => gain ? GateUp : GateDown;
}

/*
 * Holds the collider tags as constants, so the code that sets a tag and the trigger handler that
 * tests it share one spelling.
 */
namespace Gunline.Core;

/// <summary>Contact tags, compared exactly and case-sensitively with the other collider's tag.</summary>
public static class TagHolder
{
    public const string TAG_Enemy = "Enemy";
    public const string TAG_GateNormal = "GateNormal";
    public const string TAG_BulletGate = "BulletGate";
    public const string TAG_Battery = "Battery";
    /// <summary>
    /// Set by BatteryController.SendToBand; BulletLoader's trigger ignores other tags, so a battery
    /// not yet sent adds no bullets.
    /// </summary>
    public const string TAG_BatteryInBand = "BatteryInBand";
    public const string TAG_ObstacleSpike = "ObstacleSpike";
    public const string TAG_FinalStand = "FinalStand";
    public const string TAG_FinishWall = "FinishWall";
    public const string TAG_Money = "Money";
    public const string TAG_Gun = "Gun";
    public const string TAG_ObstacleBullet = "ObstacleBullet";
    public const string TAG_ObstacleGateWall = "ObstacleGateWall";
    public const string TAG_FinishLine = "FinishLine";
}

namespace Gunline.Track;

/// <summary>What a gate changes: an age part (years, months, days) or a firing value.</summary>
public enum GateType
{
    Year = 0,
    Month = 1,
    Day = 2,
    FireRate = 3,
    Range = 4,
}

namespace Gunline.Logistics;

/// <summary>What a bullet asks of a battery it flies into.</summary>
public interface IBattery
{
    void RotateBattery();
    void LoadBattery();
}

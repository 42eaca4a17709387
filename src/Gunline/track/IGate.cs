namespace Gunline.Track;

/// <summary>What the rig's contacts ask of any gate, normal or bullet.</summary>
public interface IGate
{
    void TouchTheGate();
    void GiveBuffOrNerf();
}

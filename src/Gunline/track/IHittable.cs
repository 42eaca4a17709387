namespace Gunline.Track;

/// <summary>Something bullets wear down until it is out of hits.</summary>
public interface IHittable
{
    void TakeHit();
    void OutOfHit();
    bool IsOutOfHit();
}

using System.Numerics;

namespace Gunline.Platform.Ui;

public sealed class PointerEventData
{
    public Vector2 Position { get; init; }
}

/// <summary>A component on a screen element that wants to hear a pointer going down on that element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

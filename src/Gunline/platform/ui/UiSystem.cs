namespace Gunline.Platform.Ui;

/// <summary>The screen canvas of one engine: layout on the 1080 × 1920 portrait reference and pointer routing to widgets.</summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    internal UiSystem(Engine engine) { _ = engine; }

    /// <summary>Delivers this frame's press or release to the topmost widget under the pointer.</summary>
    internal void ProcessPointer() { }
}

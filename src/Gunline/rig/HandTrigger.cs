using Gunline.Platform.Scene;

namespace Gunline.Rig;

/// <summary>The rig's contact dispatcher: what the rig runs into is handled by the other collider's tag.</summary>
public sealed class HandTrigger : Component
{
}

/*
 * Builds a three-level rig whose hand collider and trigger follow the root, so a test moves the
 * whole rig through Root alone.
 */
using System.Numerics;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Rig;

namespace Gunline.Tests.Track;

/// <summary>A rig as the track sees it: a root carrying the pack controller, with the contact trigger two levels down.</summary>
internal sealed class RigStandIn
{
    public RigStandIn(Vector3 position)
    {
        Root = new GameObject("Rig");
        Root.Transform.Position = position;
        var controller = new GameObject("GunsPackController");
        // Keeping the local pose puts the child on the root; keeping the world pose would leave it
        // behind at the origin.
        controller.Transform.SetParent(Root.Transform, worldPositionStays: false);
        Controller = controller.AddComponent<GunsPackController>();
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(controller.Transform, worldPositionStays: false);
        Collider = hand.AddComponent<BoxCollider>();
        // Raised by half its height, so the box spans 0 to 2 in y above the root.
        Collider.Center = new Vector3(0f, 1f, 0f);
        Collider.Size = new Vector3(4f, 2f, 0.5f);
        Trigger = hand.AddComponent<HandTrigger>();
    }

    public GameObject Root { get; }
    public GunsPackController Controller { get; }
    public BoxCollider Collider { get; }
    public HandTrigger Trigger { get; }
    public float Z => Root.Transform.Position.Z;
}

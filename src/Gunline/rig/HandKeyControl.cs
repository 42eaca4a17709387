using Gunline.Core;
using Gunline.Platform.Input;
using Gunline.Platform.Scene;

namespace Gunline.Rig;

/// <summary>
/// Keyboard and pad play: left and right move the hand from pack to pack, and holding Fire puts
/// it on the chosen pack's gun, as holding the pointer on that gun does. The chosen pack starts
/// from wherever the hand is heading, so keys and mouse can be mixed.
/// </summary>
public sealed class HandKeyControl : Component
{
    public Hand hand = null!;

    protected internal override void Update()
    {
        var manager = GameManager.Instance;
        var packs = GunsPackController.Instance?.AllGunsPacks;
        if (manager is null || !manager._isGameStarted || manager._isGameFinished || packs is null || packs.Count == 0 || !hand.Alive()) return;

        var controls = Engine.Controls;
        int step = (controls.Pressed(Control.Right) ? 1 : 0) - (controls.Pressed(Control.Left) ? 1 : 0);
        if (step == 0 && !controls.Held(Control.Fire)) return;
        int pack = Math.Clamp(NearestPack(packs) + step, 0, packs.Count - 1);
        if (ShownGun(packs[pack]) is { } gun && hand.HandTargetPoint != gun.GetHandHoldPoint())
            hand.HandTargetPoint = gun.GetHandHoldPoint();
    }

    // From the hold point the hand glides to, not where it is: two quick presses step two packs.
    int NearestPack(List<GameObject> packs)
    {
        var target = hand.HandTargetPoint;
        float x = target.Alive() ? target.Position.X : hand.Transform.Position.X;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < packs.Count; i++)
        {
            if (!packs[i].Alive()) continue;
            float d = MathF.Abs(packs[i].Transform.Position.X - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    static IGun? ShownGun(GameObject pack)
    {
        if (!pack.Alive() || pack.GetComponent<GunsPack>() is not { } guns) return null;
        foreach (var model in guns.AllGuns)
            if (model.Alive() && model.ActiveSelf && model.GetComponent<IGun>() is { } gun) return gun;
        return null;
    }
}

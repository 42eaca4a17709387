/*
 * Pays out a pickup on contact: GiveMoney credits the total, reports the amount to the level's
 * earnings, then starts the effects. It leaves the pickup in the scene, so the caller destroys it;
 * a second call would pay again.
 */
using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using Gunline.Presentation.ParticleFactoryStatic;

namespace Gunline.Track;

/// <summary>A money pickup: pays the income give or take 5, with a sparkle and a floating "$" number.</summary>
public sealed class Money : Component
{
    public const int Spread = 5;
    public const string EndText = "$";
    static readonly Vector3 EffectRaise = new(0f, 0.5f, 0f);

    public GameData data = null!;

    public void GiveMoney()
    {
        // The integer upper bound is exclusive, hence the + 1: an income of 20 pays 15 to 25.
        int r = Engine.Random.Range(-Spread, Spread + 1);
        float amount = data.upgradeVariables.Income + r;
        data.TotalMoney += amount;
        LevelEarnings.Instance?.Picked(amount);
        var p = Transform.Position;
        ParticleFactory.SpawnParticle(ParticleType.Money, p + EffectRaise, null, 0);
        EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.Money);
        MoneyFlights.Launch(Engine, p + EffectRaise, UIManager.Instance?.TMP_TotalMoney?.GetComponent<UiRect>());

        var template = Engine.Templates.Load(NumberShown.TemplateKey);
        // The money is already paid here, so a missing template costs only the floating number.
        if (template is null) return;
        var copy = Instantiate(template, p, Quaternion.Identity);
        // The cast trims only the shown number: 12.5 is paid, 12 shown.
        copy.GetComponent<NumberShown>()?.SetVisualProperties((int)amount, EndText);
    }
}

/// <summary>A money stack at a point, bounced up as it appears.</summary>
public static class MoneySpawn
{
    /// <summary>
    /// Purely visual: no total changes here.
    /// </summary>
    public static void MoneyStackSpawn(Vector3 spawnPos) => ParticleFactory.SpawnParticle(ParticleType.MoneyStack, spawnPos, null, 0);
}

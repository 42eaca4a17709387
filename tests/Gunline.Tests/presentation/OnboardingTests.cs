/*
 * Plays through the first-play hints in a HudWorld by tapping, holding, moving the rig and raising
 * the year, and checks which hint is visible after each step. The hints come in turn: hold until
 * learned, gate while the rig is within a range of distances, year when the year first changes.
 * Finishing the level stores a preference in the data folder, so restarts on the same folder show
 * whether it is remembered. The last test goes through the command line and GameLauncher instead,
 * to check who gets hints at all.
 */
using System.Numerics;
using Gunline.Core;
using Gunline.Desktop.Hosting;
using Gunline.Platform.Scene;
using Gunline.Presentation;
using Gunline.Rig;

namespace Gunline.Tests.Presentation;

/// <summary>Level 1's first-play hints: in order, once, never in the way, and never for the built-in player or a headless run.</summary>
[Collection("GameStatics")]
public sealed class OnboardingTests
{
    /// <summary>
    /// Looked up afresh on each call, because a relaunch brings a new scene and a component kept
    /// from before would belong to the stopped game.
    /// </summary>
    static Onboarding Hints(HudWorld w) => w.Engine.SceneManager.ActiveScene.FindFirstActive<Onboarding>()!;
    static bool Shown(GameObject? o) => o is not null && o.ActiveInHierarchy;

    static float FirstGateZ(HudWorld w)
    {
        var gates = new List<Gunline.Track.GateNormal>();
        w.Engine.SceneManager.ActiveScene.FindActive(gates);
        return gates.Min(g => g.Transform.Position.Z);
    }

    /// <summary>Moves the rig to <paramref name="distance"/> units before the first gate row, and stops it there.</summary>
    static void RigBeforeFirstGate(HudWorld w, float distance)
    {
        var rig = GunsPackController.Instance!.Transform;
        // Z grows along the track, so subtracting puts the rig before the row; X and Y stay as
        // they are.
        rig.Position = rig.Position with { Z = FirstGateZ(w) - distance };
    }

    /// <summary>Whatever takes the pointer at the middle of a hint lies outside it.</summary>
    static void AssertTapsPassThrough(HudWorld w, GameObject hint)
    {
        var hit = w.Engine.Ui.HitTest(w.CentreOf(hint));
        // A hit on something behind the hint is fine; only the hint or one of its children taking
        // the pointer would block play.
        Assert.True(hit is null || !hit.Transform.IsChildOf(hint.Transform), $"{hint.Name} takes the pointer");
    }

    [Fact]
    public void A_first_play_of_level_one_shows_the_hold_gate_and_year_hints_in_turn_and_a_restart_shows_none()
    {
        using var w = new HudWorld(hints: true);
        var h = Hints(w);
        Assert.True(h.On);
        w.Host.RunSeconds(0.2f);
        Assert.False(Shown(h.OBJ_HoldHint) || Shown(h.OBJ_GateHint) || Shown(h.OBJ_YearHint));

        w.Host.Tap(new Vector2(270, 560));
        w.Host.Step(2);
        // Placed 6 units too far out for the gate hint, so that the hold hint can be checked
        // alone.
        RigBeforeFirstGate(w, Onboarding.GateHintFrom + 6f);
        Assert.True(Shown(h.OBJ_HoldHint));
        AssertTapsPassThrough(w, h.OBJ_HoldHint!);
        // The finger presses: the hint moves while nobody holds.
        var at = h.FingerRect!.AnchoredPosition;
        w.Host.RunSeconds(0.2f);
        Assert.NotEqual(at, h.FingerRect.AnchoredPosition);
        // The hold is made on the hint itself, which also shows that a press there still counts as
        // holding. It lasts 0.1 s longer than needed to learn.
        w.Host.Hold(w.CentreOf(h.OBJ_HoldHint!));
        w.Host.RunSeconds(Onboarding.HoldToLearn + 0.1f);
        w.Host.Release();
        Assert.False(Shown(h.OBJ_HoldHint));

        Assert.False(Shown(h.OBJ_GateHint));
        // The gate hint shows between two distances: 2 units inside GateHintFrom it is on, and 1
        // unit nearer than GateHintUntil it is off again.
        RigBeforeFirstGate(w, Onboarding.GateHintFrom - 2f);
        w.Host.Step();
        Assert.True(Shown(h.OBJ_GateHint));
        AssertTapsPassThrough(w, h.OBJ_GateHint!);
        RigBeforeFirstGate(w, Onboarding.GateHintUntil - 1f);
        w.Host.Step();
        Assert.False(Shown(h.OBJ_GateHint));

        w.Data.upgradeVariables.Years += 1;
        w.Host.Step();
        Assert.True(Shown(h.OBJ_YearHint));
        Assert.Equal("Your gun's year: new gun at 1820", h.TMP_YearHint!.Value);
        w.Host.RunSeconds(Onboarding.YearHintTime);
        Assert.False(Shown(h.OBJ_YearHint));
        // The bar's first move is shown once.
        w.Data.upgradeVariables.Years += 1;
        w.Host.Step();
        Assert.False(Shown(h.OBJ_YearHint));

        // The finish is what marks the hints as seen; the restart below reads that mark from the
        // same data folder.
        EventManager.Broadcast(GameEvent.OnFinish);
        Assert.Equal(1, w.Engine.Prefs.GetInt(Onboarding.SeenKey));
        w.Launch();
        Assert.False(Hints(w).On);
        w.Host.Tap(new Vector2(270, 560));
        // The same tap and year change that brought up hints before must now bring up none.
        w.Data.upgradeVariables.Years += 1;
        w.Host.Step(3);
        Assert.False(Shown(Hints(w).OBJ_HoldHint) || Shown(Hints(w).OBJ_YearHint));

        // The designers' command that clears the preferences brings them back.
        Assert.Equal(0, Launch.Run(new[] { "prefs", "clear", "--data-dir", w.Dir }, TextWriter.Null, TextWriter.Null));
        w.Launch();
        Assert.True(Hints(w).On);
    }

    [Fact]
    public void A_level_left_before_its_finish_shows_the_hints_again_and_other_levels_never_do()
    {
        using var w = new HudWorld(hints: true);
        w.Host.Tap(new Vector2(270, 560));
        w.Host.Step(2);
        Assert.True(Shown(Hints(w).OBJ_HoldHint));
        // No finish was broadcast, so nothing was marked as seen and the restart starts the hints
        // over.
        w.Launch();
        Assert.True(Hints(w).On);

        // A new world has its own empty preferences, so here it is the saved level 2, not the seen
        // mark, that keeps the hints off.
        using var later = new HudWorld(d => d.LevelCount = d.UILevelCount = 2, hints: true);
        Assert.False(Hints(later).On);
    }

    /// <summary>
    /// Either switch alone turns hints off. The decision is checked twice: on the game as created,
    /// and on the component once the level runs.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--autoplay" }, false)]
    [InlineData(new[] { "--headless", "--autoplay", "--levels", "3" }, false)]
    public void Only_a_person_playing_in_a_window_gets_hints(string[] args, bool hints)
    {
        var options = CommandLine.Parse(args, out var error)!;
        Assert.Null(error);
        var dir = Path.Combine(Path.GetTempPath(), "gunline-hints-" + Guid.NewGuid().ToString("N"));
        try
        {
            var game = GameLauncher.Create(options with { DataDir = dir }, audio: null, TextWriter.Null);
            Assert.Equal(hints, game.ShowsHints);
            game.Start();
            // Three frames, as in HudWorld.Launch, for the level to load and its components to
            // start.
            for (int i = 0; i < 3; i++) game.Engine.Step(1 / 60f);
            Assert.Equal(hints, game.Engine.SceneManager.ActiveScene.FindFirstActive<Onboarding>()!.On);
            game.Stop();
        }
        finally
        {
            // The game was made without a HudWorld, so the static state and the folder have to be
            // cleaned up here.
            TestWorld.ResetGameState();
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}

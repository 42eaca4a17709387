using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Core;
using Gunline.Platform.Audio;
using Gunline.Platform.Physics;
using Gunline.Presentation;
using Gunline.Rig;
using Gunline.Tests.Presentation;
using Gunline.Track;

namespace Gunline.Tests.Content.Audio;

/// <summary>Every event a player causes answers with its cue, as the device hears it in a played level.</summary>
[Collection("GameStatics")]
public sealed class EventCueTests
{
    const int LevelWithEverything = 7; // gates, money, spikes, walls, enemies and the finish

    sealed record Play(HudWorld World, RecordingAudioBackend Device, Dictionary<string, int> Events);

    static int Count(RecordingAudioBackend device, string key) => device.PlayedClips.Count(p => p.Clip == key);

    static Play PlayLevel()
    {
        // Guns at the lowest cooldown, so the built-in player breaks the walls as well as hitting them.
        var w = new HudWorld(d =>
        {
            d.LevelCount = d.UILevelCount = LevelWithEverything;
            d.TotalMoney = 5000f;
            d.upgradeVariables.InitialFireRate = 5f;
        });
        var device = (RecordingAudioBackend)w.Engine.Audio.Backend;
        device.Capacity = 100_000;
        var events = new Dictionary<string, int>();
        void Seen(string e) => events[e] = events.GetValueOrDefault(e) + 1;
        Action bounce = () => Seen("bounce"), line = () => Seen("finishLine"), finish = () => Seen("finish");
        EventManager.AddHandler(GameEvent.OnBounceBackStart, bounce);
        EventManager.AddHandler(GameEvent.OnFinishLine, line);
        EventManager.AddHandler(GameEvent.OnFinish, finish);

        var scene = w.Engine.SceneManager.ActiveScene;
        int walls = All<ObstacleGateWall>(w).Count;
        using (var player = new AutoPlayer(w.Game, levels: 1, _ => { }))
            for (int f = 0; f < 60 * 150 && !player.Done; f++)
            {
                player.BeforeFrame();
                w.Host.Step();
            }
        events["wallsBroken"] = walls - All<ObstacleGateWall>(w).Count;
        events["gatesTaken"] = All<GateAbstract>(w).Count(g => g.Transform.Position.Y < -1f);
        events["enemiesDown"] = All<Enemy>(w).Count(e => e.coll is { Enabled: false });
        events["standsDown"] = All<FinalStand>(w).Count(s => s.IsOutOfHit());
        return new Play(w, device, events);
    }

    static List<T> All<T>(HudWorld w) where T : class
    {
        var found = new List<T>();
        w.Engine.SceneManager.ActiveScene.FindActive(found);
        return found;
    }

    [Fact]
    public void A_played_level_sounds_a_cue_for_every_event_of_the_track()
    {
        var (w, device, events) = PlayLevel();
        using var _ = w;
        // The events the bus carries or the scene shows afterwards, each against its cue.
        var exact = new (string Event, string[] Keys)[]
        {
            ("bounce", new[] { SoundKeys.KnockBack }),
            ("finishLine", new[] { SoundKeys.FinishLine }),
            ("finish", new[] { SoundKeys.Win }),
            ("gatesTaken", new[] { SoundKeys.GateUp, SoundKeys.GateDown }),
            ("wallsBroken", new[] { SoundKeys.WallBreak }),
            ("enemiesDown", new[] { SoundKeys.EnemyDown }),
        };
        foreach (var (e, keys) in exact)
        {
            int seen = events.GetValueOrDefault(e);
            Assert.True(seen > 0, $"the level never raised {e}: the fixture must play it ({string.Join(", ", events)}; {string.Join(", ", device.PlayedClips.GroupBy(p => p.Clip).Select(g => g.Key + " " + g.Count()))})");
            Assert.Equal((e, seen), (e, keys.Sum(k => Count(device, k))));
        }
        // Hits come in hails; their guard drops a play within 35 ms of the last, so each is heard, not counted.
        foreach (var key in new[] { SoundKeys.WallHit, SoundKeys.EnemyHit, SoundKeys.StandHit, SoundKeys.StandDown, SoundKeys.Money, SoundKeys.Buy })
            Assert.True(Count(device, key) > 0, $"{key} never played");
        Assert.InRange(Count(device, SoundKeys.StandDown), 1, events["standsDown"]);

        // Every play of the level came from a stored cue, and only the agreed keys were raised.
        var known = AudioContent.Cues.Select(c => c[0].Name).ToHashSet();
        Assert.All(device.PlayedClips, p => Assert.Contains(p.Clip, known.Append(AudioManager.MusicKey)));
    }

    [Fact]
    public void The_screen_answers_a_click_a_purchase_and_a_refused_purchase()
    {
        using var w = new HudWorld(d => d.TotalMoney = 5000f);
        var device = (RecordingAudioBackend)w.Engine.Audio.Backend;
        var shop = w.Shop;
        var cases = new (string Name, Action Act, string Key)[]
        {
            ("buy", () => w.Click(shop.BTN_FireRate!.GameObject), SoundKeys.Buy),
            ("refused", () => { w.Data.TotalMoney = 0f; shop.ButtonInitialYear(); }, SoundKeys.Refused),
            ("greyed", () => { shop.ButtonActivityCheck(); w.Click(shop.BTN_InitialYear!.GameObject); }, SoundKeys.Refused),
            ("settings", () => w.Click(w.Engine.SceneManager.ActiveScene.Find("SettingsButton")!), SoundKeys.Click),
        };
        foreach (var (name, act, key) in cases)
        {
            w.Host.Step(12); // past every cue's retrigger guard
            device.Clear();
            act();
            w.Host.Step();
            Assert.Equal((name, key), (name, Assert.Single(device.PlayedClips, p => !p.Loop).Clip));
        }
    }
}

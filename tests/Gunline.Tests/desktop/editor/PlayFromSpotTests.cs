/*
 * Checks where a play test begins when it is started from a chosen z. The first test launches a
 * whole headless game from the level's PlaySet and reads the rig and its packs out of the running
 * scene. The second reads only the rig object written into the PlaySet, with no game started. The
 * pools are reset by a static call both before and after a game, so no pooled object passes from
 * one run to the next.
 */
using Gunline.Content.Editor;
using Gunline.Desktop.Hosting;
using Gunline.Platform.Hosting;
using Gunline.Presentation;
using Gunline.Rig;

namespace Gunline.Tests.Desktop.Editor;

[Collection("GameStatics")]
public sealed class PlayFromSpotTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own folder name. The folder may never be created, so Dispose looks
    /// for it before deleting.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "gunline-spot-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { if (Directory.Exists(_root)) Directory.Delete(_root, true); }

    // Level 20's belt runs beside the road from z 12 to 42: a start there once looked as if the rig stood on it.
    [Theory]
    [InlineData(20, 20f)]
    [InlineData(20, 150f)]
    [InlineData(12, 40f)]
    public void A_play_test_from_a_spot_starts_the_row_of_packs_across_the_middle_of_the_road(int level, float z)
    {
        var doc = LevelDocument.Load(level, null, out _)!;
        var set = doc.PlaySet(null, out _, fromZ: z)!;
        ObjectPool.ResetPools();
        var game = GameLauncher.CreatePlayTest(new LaunchOptions { Headless = true, DataDir = _root }, set, level, null, new StringWriter());
        try
        {
            var host = new HeadlessHost(game.Engine);
            game.Start();
            // The frames let the packs take their places before they are read. The rig must still
            // be at its starting z after them.
            for (int i = 0; i < 5; i++) host.Step();
            var rig = game.Engine.SceneManager.ActiveScene.FindFirstActive<GunsPackMovement>()!;
            var ctl = game.Engine.SceneManager.ActiveScene.FindFirstActive<GunsPackController>()!;
            Assert.Equal(doc.StartClearOf(z), rig.Transform.Position.Z);
            float middle = doc.Track!.Position.X;
            var xs = ctl.AllGunsPacks.Select(p => p.Transform.Position.X).ToList();
            Assert.NotEmpty(xs);
            // The middle is taken between the outermost packs, not as an average, so uneven
            // spacing within the row does not shift it.
            Assert.Equal(middle, (xs.Min() + xs.Max()) / 2f, 3);
            Assert.All(xs, x => Assert.InRange(x, middle - doc.TrackWidth / 2f, middle + doc.TrackWidth / 2f));
        }
        finally { game.Stop(); ObjectPool.ResetPools(); }
    }

    // Started inside a wall the rig took its year off before the first tap; a belt or a loader beside the road is no obstacle.
    [Theory]
    [InlineData("wall", 20.5f, 18f)]
    [InlineData("wall", 19f, 18f)]
    [InlineData("spike", 21.5f, 18f)]
    [InlineData("gate", 20f, 18f)]
    [InlineData("wall", 23f, 23f)]
    [InlineData("conveyor", 20f, 20f)]
    [InlineData("wall", 1f, 0f)]
    public void A_play_test_from_a_spot_starts_the_rig_clear_of_what_stands_there(string kind, float from, float expected)
    {
        var doc = LevelDocument.Empty(21);
        // The obstacle stands at z 20, and a blocked start moves back to 18. Only the wall case
        // starting at 1 puts it at z 1, where two units back would be -1 and the expected start is
        // 0.
        Assert.NotNull(doc.Place(kind, new System.Numerics.Vector3(0f, 0f, kind == "wall" && from < 5f ? 1f : 20f)));
        var set = doc.PlaySet(null, out _, fromZ: from)!;
        var rig = Assert.Single(set.Files[21].Objects, o => o.Kind == "rig");
        Assert.Equal(expected, rig.Position.Z);
    }
}

/*
 * Generates roadside decorations from primitives, with sizes, colours and timings that repeat for
 * a given seed. SceneryBuilder places each decoration under its root, takes materials from one
 * SceneryPalette and draws its variation from the SceneryDice the caller passes in. Every draw
 * advances that dice, so adding, removing or reordering draws changes whatever is built after it
 * from the same seed. Parts that stand still are added as static, while animated parts get their
 * own non-static renderer, usually on a child object.
 */
using System.Globalization;
using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Numerics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content.Models;

/// <summary>The scenery's own repeatable numbers (xorshift), apart from the game's random source.</summary>
internal sealed class SceneryDice
{
    /// <summary>
    /// Never zero: the constructor rules it out, and the shifts in Next cannot turn a non-zero
    /// state into zero.
    /// </summary>
    uint _state;

    public SceneryDice(int seed)
    {
        // Spread nearby seeds apart so seed 1 and seed 2 look unrelated.
        uint s = unchecked((uint)seed * 2654435761u) ^ 0x9E3779B9u;
        // Zero is a fixed point of xorshift; from there Next would return 0 for ever.
        _state = s == 0 ? 1u : s;
    }

    /// <summary>A number in [0, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        // Keeps the top 24 bits, which a float holds exactly, and divides by 2^24. The largest
        // result is 16777215 / 16777216, so rounding never produces 1.
        return (_state >> 8) / 16777216f;
    }

    /// <summary>
    /// Returns an index with probability proportional to its weight, using one draw. Weights need
    /// not sum to 1 but must not be negative. With weights 1 and 3, a draw of 0.5 gives r = 2;
    /// subtracting 1 leaves 1, subtracting 3 leaves -2, so index 1 is returned.
    /// </summary>
    public int Pick(float[] weights)
    {
        float total = 0f;
        foreach (var w in weights) total += w;
        float r = Next() * total;
        for (int i = 0; i < weights.Length; i++)
        {
            r -= weights[i];
            if (r < 0f) return i;
        }
        // Reached when the weights total zero, or if rounding leaves r at zero or above. An empty
        // array gives -1.
        return weights.Length - 1;
    }

    /// <summary>
    /// Picks evenly with one draw: out of 7 items, 0.5 gives 3.5 and so index 3. An empty array
    /// makes the index -1 and throws.
    /// </summary>
    public T Of<T>(T[] items) => items[Math.Min(items.Length - 1, (int)(Next() * items.Length))];
}

/// <summary>One scene's materials, shared by its decorations.</summary>
internal sealed class SceneryPalette
{
    public readonly Material Grass = new("Grass", new Color(0.42f, 0.74f, 0.33f));
    public readonly Material Post = new("Post", new Color(0.93f, 0.93f, 0.95f));
    public readonly Material Wood = new("Wood", new Color(0.55f, 0.36f, 0.2f));
    public readonly Material Gold = new("Gold", new Color(1f, 0.8f, 0.15f)) { Emission = 0.25f };
    public readonly Material GoldRim = new("GoldRim", new Color(0.95f, 0.6f, 0.1f)) { Emission = 0.2f };
    public readonly Material Red = new("MarkerRed", new Color(0.9f, 0.08f, 0.08f)) { Emission = 0.15f };
    public readonly Material SignBlue = new("SignBlue", new Color(0.15f, 0.45f, 0.95f));
    public readonly Material SignWhite = new("SignWhite", new Color(0.98f, 0.98f, 0.98f)) { Emission = 0.3f };
    public readonly Material String = new("String", new Color(0.95f, 0.95f, 0.95f));
    /// <summary>
    /// Dice.Of picks from this array and from Bright by length, so adding an entry changes which
    /// colours an existing seed gives.
    /// </summary>
    public readonly Material[] Leaves =
    {
        new("Leaves", new Color(0.16f, 0.55f, 0.22f)),
        new("LeavesLight", new Color(0.3f, 0.66f, 0.24f)),
    };
    public readonly Material[] Bright =
    {
        new("BrightRed", new Color(0.95f, 0.25f, 0.3f)),
        new("BrightOrange", new Color(1f, 0.55f, 0.1f)),
        new("BrightYellow", new Color(1f, 0.85f, 0.2f)),
        new("BrightGreen", new Color(0.3f, 0.85f, 0.35f)),
        new("BrightBlue", new Color(0.25f, 0.55f, 1f)),
        new("BrightPurple", new Color(0.7f, 0.35f, 0.95f)),
        new("BrightPink", new Color(1f, 0.45f, 0.75f)),
    };
}

/// <summary>Makes the decorations under one root, each a post or base with its moving part as a child.</summary>
internal sealed class SceneryBuilder(Transform root, SceneryPalette look)
{
    // Coins and gears face along the road: a standing disc turned a quarter about x.
    const float FaceZ = 90f;

    /// <summary>
    /// Positions are local to the parent, or to the builder's root when none is given.
    /// </summary>
    GameObject Object(string name, Vector3 localPosition, Transform? parent = null) =>
        Child((parent ?? root).GameObject, name, localPosition);

    /// <summary>Grass under and around the road, from <paramref name="back"/> behind the start.</summary>
    public void Ground(float width, float length, float back)
    {
        // The grass reaches 60 past the road on both sides and at the far end, and 20 past back
        // behind the start. For width 10, length 200 and back 10 it is 130 wide and 290 long,
        // centred at z 115, so it runs from z -30 to 260.
        float half = width / 2f + 60f, behind = back + 20f, total = length + behind + 60f;
        // Just under the road's top, so the road covers it and the grass meets the rails.
        new ModelBuilder(look.Grass)
            .Box(new Vector3(0f, -0.08f, total / 2f - behind), new Vector3(half * 2f, 0.1f, total), 0)
            .AddTo(Object("Ground", Vector3.Zero), isStatic: true);
    }

    /// <summary>
    /// The flag reaches from x 0.1 to 1.3 whichever side the marker stands on. The white stripe is
    /// set forward so it shows on the camera side only.
    /// </summary>
    public void Marker(string name, Vector3 at)
    {
        // The flag points away from the road and faces the camera.
        new ModelBuilder(look.Red, look.Post)
            .Cylinder(new Vector3(0f, 2f, 0f), new Vector3(0.22f, 4f, 0.22f), 0)
            .Ball(new Vector3(0f, 4.1f, 0f), 0.4f, 0)
            .Box(new Vector3(0.7f, 3.5f, 0f), new Vector3(1.2f, 0.8f, 0.06f), 0)
            .Box(new Vector3(0.7f, 3.5f, -0.01f), new Vector3(1.2f, 0.16f, 0.07f), 1)
            .AddTo(Object(name, at), isStatic: true);
    }

    /// <summary>
    /// Puts a static renderer on go itself, so go must stay still; anything that moves belongs on a
    /// child.
    /// </summary>
    void PostAt(GameObject go, float height) =>
        new ModelBuilder(look.Post)
            .Cylinder(new Vector3(0f, height / 2f, 0f), new Vector3(0.14f, height, 0.14f), 0)
            .Cylinder(new Vector3(0f, 0.05f, 0f), new Vector3(0.45f, 0.1f, 0.45f), 0)
            .AddTo(go, isStatic: true);

    /// <summary>A model spinning about <paramref name="axis"/> on top of a post; a turn takes <paramref name="turn"/> seconds and up to <paramref name="slower"/> more.</summary>
    void SpinOnPost(Vector3 at, string postName, float postHeight, string name, float height, ModelBuilder model,
        RotationDirection axis, float turn, float slower, SceneryDice dice)
    {
        // The post and the spinning model are separate objects because only the model may turn.
        // The height argument is the model's centre, not its base.
        var go = Object(postName, at);
        PostAt(go, postHeight);
        var top = Object(name, new Vector3(0f, height, 0f), go.Transform);
        model.AddTo(top);
        var spin = top.AddComponent<RotationAnimation>();
        spin.RotationDirection = axis;
        // Random duration and delay keep neighbouring decorations out of step.
        spin.Duration = turn + dice.Next() * slower;
        spin.Delay = dice.Next() * 0.5f;
    }

    public void CoinPost(Vector3 at, SceneryDice dice)
    {
        // The gold face is narrower than the rim but 0.04 thicker, so it stands out by 0.02 on
        // both sides.
        var coin = new ModelBuilder(look.Gold, look.GoldRim)
            .Cylinder(Vector3.Zero, new Vector3(0.95f, 0.12f, 0.95f), 1, pitch: FaceZ)
            .Cylinder(Vector3.Zero, new Vector3(0.72f, 0.16f, 0.72f), 0, pitch: FaceZ);
        // The centre at 2.15 less the 0.475 radius leaves the coin 0.075 clear of the 1.6 post.
        SpinOnPost(at, "CoinPost", 1.6f, "Coin", 2.15f, coin, RotationDirection.Y, 1.6f, 0.8f, dice);
    }

    public void GearPost(Vector3 at, SceneryDice dice)
    {
        var model = new ModelBuilder(dice.Of(look.Bright), look.Post)
            .Cylinder(Vector3.Zero, new Vector3(1.05f, 0.2f, 1.05f), 0, pitch: FaceZ)
            .Cylinder(new Vector3(0f, 0f, -0.05f), new Vector3(0.35f, 0.22f, 0.35f), 1, pitch: FaceZ);
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            // Measured clockwise from +y, so tooth 2 at 90 degrees lies on +x. Roll runs the other
            // way, hence -a to line each tooth up with its spoke.
            float a = i * 360f / teeth;
            var dir = new Vector3(MathF.Sin(a * MathEx.Deg2Rad), MathF.Cos(a * MathEx.Deg2Rad), 0f);
            model.Box(dir * 0.58f, new Vector3(0.24f, 0.24f, 0.2f), 0, roll: -a);
        }
        // Teeth reach 0.58 + 0.12 = 0.7 from the centre, which brings the lowest one down to the
        // post's top at 1.5.
        SpinOnPost(at, "GearPost", 1.5f, "Gear", 2.2f, model, RotationDirection.Z, 2.5f, 1.5f, dice);
    }

    public void BalloonBunch(Vector3 at, SceneryDice dice)
    {
        var go = Object("Balloons", at);
        new ModelBuilder(look.Wood).Box(new Vector3(0f, 0.1f, 0f), new Vector3(0.3f, 0.2f, 0.3f), 0).AddTo(go, isStatic: true);
        // Gives 2 or 3 with equal chance.
        int count = 2 + (int)(dice.Next() * 2f);
        for (int i = 0; i < count; i++)
        {
            // Spreads the balloons evenly about the peg: -0.275 and 0.275 for two, or -0.55, 0 and
            // 0.55 for three.
            float dx = (i - (count - 1) / 2f) * 0.55f;
            float height = 2.2f + dice.Next() * 0.6f;
            var balloon = Object("Balloon", new Vector3(dx, height, (dice.Next() - 0.5f) * 0.4f), go.Transform);
            // The string runs from the knot to the peg and moves with the balloon.
            float hang = height - 0.8f;
            // The string's top is 0.5 below the balloon's centre and its foot is at height 0.3
            // over x 0, whatever height was drawn. For dx 0.55 and height 2.3, hang is 1.5, the
            // length about 1.6 and the roll about -20 degrees. The small z offset is not counted.
            float stringLength = MathF.Sqrt(dx * dx + hang * hang);
            new ModelBuilder(dice.Of(look.Bright), look.String)
                .Ball(Vector3.Zero, new Vector3(0.7f, 0.85f, 0.7f), 0)
                .Cone(new Vector3(0f, -0.45f, 0f), new Vector3(0.16f, 0.14f, 0.16f), 0, pitch: 180f)
                .Cylinder(new Vector3(-dx * 0.5f, -0.5f - hang / 2f, 0f), new Vector3(0.025f, stringLength, 0.025f), 1,
                    roll: -MathF.Atan2(dx, hang) * MathEx.Rad2Deg)
                .AddTo(balloon);
            var hover = balloon.AddComponent<HoverAnimation>();
            hover.HoverDirection = HoverDirection.Vertical;
            hover.HoverDistance = 0.15f + dice.Next() * 0.1f;
            hover.Duration = 1.1f + dice.Next() * 0.6f;
            hover.Delay = dice.Next() * 0.8f;
            hover.Ease = Ease.InOutSine;
            hover.LoopType = LoopType.Yoyo;
        }
    }

    public void ArrowSign(Vector3 at, SceneryDice dice)
    {
        var go = Object("ArrowSign", at);
        new ModelBuilder(look.Post, look.SignBlue)
            .Cylinder(new Vector3(0f, 0.9f, 0f), new Vector3(0.14f, 1.8f, 0.14f), 0)
            .Box(new Vector3(0f, 2.35f, 0f), new Vector3(1.3f, 1.3f, 0.1f), 1)
            .AddTo(go, isStatic: true);
        // An arrow pointing up the board: "straight on".
        var arrow = Object("Arrow", new Vector3(0f, 2.35f, -0.08f), go.Transform);
        // The arrow's back stays ahead of the board's face at z -0.05, and its tip, 0.475 up,
        // reaches only 0.57 at the 1.2 pulse, inside the board's half height of 0.65.
        new ModelBuilder(look.SignWhite)
            .Box(new Vector3(0f, -0.2f, 0f), new Vector3(0.24f, 0.5f, 0.04f), 0)
            .Cone(new Vector3(0f, 0.25f, 0f), new Vector3(0.7f, 0.45f, 0.04f), 0)
            .AddTo(arrow);
        var pulse = arrow.AddComponent<ScaleAnimation>();
        pulse.ScaleFactor = 1.2f;
        pulse.Duration = 0.45f + dice.Next() * 0.2f;
        pulse.Ease = Ease.InOutSine;
    }

    public void Flag(Vector3 at, int side, SceneryDice dice)
    {
        var go = Object("FlagPole", at);
        PostAt(go, 3f);
        // Pivots at the pole; the cloth points away from the road.
        var flag = Object("Flag", new Vector3(0f, 2.6f, 0f), go.Transform);
        // Yaw 192 is a half turn plus 12 and points the cloth to -x; any side of zero or less
        // takes it.
        flag.Transform.LocalEulerAngles = new Vector3(0f, side > 0 ? -12f : 192f, 0f);
        // The cloth starts 0.05 from its object's origin, so turning that object swings it about
        // the pole.
        new ModelBuilder(dice.Of(look.Bright)).Box(new Vector3(0.55f, 0f, 0f), new Vector3(1f, 0.65f, 0.05f), 0).AddTo(flag);
        var wave = flag.AddComponent<RotationAnimation>();
        wave.RotationDirection = RotationDirection.Y;
        wave.Distance = 24f;
        wave.Duration = 0.7f + dice.Next() * 0.3f;
        wave.LoopType = LoopType.Yoyo;
        wave.Ease = Ease.InOutSine;
        wave.Delay = dice.Next() * 0.4f;
    }

    public void DistanceSign(Vector3 at, float distance)
    {
        var go = Object("DistanceSign", at);
        new ModelBuilder(look.Wood, look.SignWhite)
            .Box(new Vector3(-0.5f, 0.8f, 0f), new Vector3(0.12f, 1.6f, 0.12f), 0)
            .Box(new Vector3(0.5f, 0.8f, 0f), new Vector3(0.12f, 1.6f, 0.12f), 0)
            .Box(new Vector3(0f, 1.7f, 0f), new Vector3(1.5f, 0.8f, 0.1f), 1)
            .AddTo(go, isStatic: true);
        var label = Object("Label", new Vector3(0f, 1.7f, -0.1f), go.Transform).AddComponent<WorldText>();
        // Halves round to the even number, so 12.5 reads "12m".
        label.Text = MathF.Round(distance).ToString(CultureInfo.InvariantCulture) + "m";
        label.FontSize = 0.5f;
        label.Color = new Color(0.1f, 0.15f, 0.3f);
    }

    public void Tree(Vector3 at, SceneryDice dice)
    {
        var go = Object("Tree", at);
        float size = 0.8f + dice.Next() * 0.6f;
        // Scaling the object keeps its foot on the ground, since the trunk starts at y 0. Heights
        // run from about 2.8 to 4.8.
        go.Transform.LocalScale = new Vector3(size);
        new ModelBuilder(look.Wood, dice.Of(look.Leaves))
            .Cylinder(new Vector3(0f, 0.6f, 0f), new Vector3(0.35f, 1.2f, 0.35f), 0)
            .Cone(new Vector3(0f, 1.8f, 0f), new Vector3(2f, 1.8f, 2f), 1)
            .Cone(new Vector3(0f, 2.7f, 0f), new Vector3(1.5f, 1.5f, 1.5f), 1)
            .AddTo(go, isStatic: true);
    }

    /// <summary>
    /// Not static, unlike the tree, because the animation scales the very object that carries the
    /// mesh.
    /// </summary>
    public void Bush(Vector3 at, SceneryDice dice)
    {
        var go = Object("Bush", at);
        new ModelBuilder(dice.Of(look.Leaves))
            .Ball(new Vector3(0f, 0.45f, 0f), new Vector3(1.3f, 0.9f, 1.2f), 0)
            .Ball(new Vector3(0.55f, 0.35f, 0.1f), new Vector3(0.8f, 0.7f, 0.8f), 0)
            .Ball(new Vector3(-0.5f, 0.32f, -0.1f), new Vector3(0.75f, 0.65f, 0.75f), 0)
            .AddTo(go);
        // A slow breath, so the greenery is not quite still.
        var breathe = go.AddComponent<ScaleAnimation>();
        // The balls rest at about y 0, so stretching y alone lifts the top and leaves the base on
        // the ground.
        breathe.ScaleAxis = ScaleAxis.Y;
        breathe.ScaleFactor = 1.08f;
        breathe.Duration = 1.4f + dice.Next() * 0.8f;
        breathe.Delay = dice.Next();
        breathe.Ease = Ease.InOutSine;
    }
}

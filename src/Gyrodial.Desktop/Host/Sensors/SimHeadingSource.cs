namespace Gyrodial.Desktop;

/// <summary>
/// A pretend device moved with the keyboard: ← / → turn, ↑ / ↓ pitch, PageUp / PageDown roll.
/// Each press moves at least one degree, so a tap gives a fine step; a held key moves at
/// <see cref="DegreesPerSecond"/> counted from the press.
/// </summary>
public sealed class SimHeadingSource : HeadingSource
{
    public const float DegreesPerSecond = 45f;
    public const float TapDegrees = 1f;
    public const float PitchLimit = 90f;
    public const float RollLimit = 180f;

    readonly Axis turn = new(Key.Right, Key.Left);
    readonly Axis tilt = new(Key.Up, Key.Down);
    readonly Axis bank = new(Key.PageUp, Key.PageDown);

    public SimHeadingSource(int flags = 7) : base("sim", flags) { }

    /// <summary>Heading in [0, 360).</summary>
    public float Heading { get; private set; }
    public float Pitch { get; private set; }
    public float Roll { get; private set; }

    protected override void OnStart() => Publish(Report());

    public override void Tick(float dt)
    {
        if (!Running) return;
        dt = Math.Max(0f, dt);
        float dh = turn.Step(dt), dp = tilt.Step(dt), dr = bank.Step(dt);
        if (dh == 0 && dp == 0 && dr == 0) return;

        float h = NormalizeHeading(Heading + dh);
        float p = Math.Clamp(Pitch + dp, -PitchLimit, PitchLimit);
        float r = Math.Clamp(Roll + dr, -RollLimit, RollLimit);
        if (h == Heading && p == Pitch && r == Roll) return; // pushing against a limit
        Heading = h;
        Pitch = p;
        Roll = r;
        Publish(Report());
    }

    /// <summary>Folds any angle into [0, 360).</summary>
    public static float NormalizeHeading(float degrees)
    {
        if (!float.IsFinite(degrees)) return 0f;
        float h = degrees % 360f;
        if (h < 0) h += 360f;
        return h >= 360f ? 0f : h; // -1e-6 % 360 + 360 rounds to 360
    }

    // Yaw is the heading here: the pretend device has one notion of where it points.
    HeadingReport Report() => new(Heading, Heading, Pitch, Roll);

    /// <summary>A pair of keys driving one angle.</summary>
    sealed class Axis
    {
        readonly Key plus, minus;
        float heldPlus, heldMinus, donePlus, doneMinus;

        public Axis(Key plus, Key minus)
        {
            this.plus = plus;
            this.minus = minus;
        }

        public float Step(float dt) =>
            Amount(plus, dt, ref heldPlus, ref donePlus) - Amount(minus, dt, ref heldMinus, ref doneMinus);

        // Degrees this key adds this frame: the press's total so far, max(tap, rate × held), less what was given already.
        static float Amount(Key key, float dt, ref float held, ref float done)
        {
            if (Input.GetKeyDown(key))
            {
                held = 0;
                done = 0;
            }
            if (Input.GetKey(key))
            {
                held += dt;
                float total = Math.Max(TapDegrees, DegreesPerSecond * held);
                float step = total - done;
                done = total;
                return step;
            }
            // Pressed and released within one frame: never seen held.
            if (Input.GetKeyDown(key)) return TapDegrees;
            return 0;
        }
    }
}

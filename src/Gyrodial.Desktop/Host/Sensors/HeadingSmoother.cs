namespace Gyrodial.Desktop;

/// <summary>
/// A first-order low-pass filter for one angle, run on the unit circle: the angle is filtered as the
/// point (cos, sin), so 359° and 1° average to 0°, never to 180°. The result is given back within
/// half a turn of the input, in the input's own numbering (a roll about 0 stays about 0, not 360).
/// </summary>
public sealed class HeadingSmoother
{
    double x, y;
    bool primed;

    /// <param name="timeConstant">Seconds for the output to go 63% of the way to a new input; 0 or less passes the input through.</param>
    public HeadingSmoother(double timeConstant) => TimeConstant = timeConstant;

    public double TimeConstant { get; }

    /// <summary>The last output in degrees (0 before the first step).</summary>
    public double Value { get; private set; }

    /// <summary>Moves the output towards <paramref name="target"/> degrees for <paramref name="dt"/> seconds and returns it.</summary>
    public double Step(double target, double dt)
    {
        double rad = target * Math.PI / 180.0;
        double tx = Math.Cos(rad), ty = Math.Sin(rad);
        if (!primed || TimeConstant <= 0)
        {
            // The first reading is taken as it is: a filter starting from 0° would sweep across the dial.
            (x, y, primed) = (tx, ty, true);
        }
        else
        {
            double a = 1 - Math.Exp(-Math.Max(0, dt) / TimeConstant);
            x += a * (tx - x);
            y += a * (ty - y);
        }
        // Exactly opposite readings cancel to the centre; the newest reading decides then.
        double angle = x * x + y * y < 1e-18 ? target : Math.Atan2(y, x) * 180.0 / Math.PI;
        Value = target + Wrap(angle - target);
        return Value;
    }

    /// <summary>An angle difference folded into (−180, 180].</summary>
    public static double Wrap(double d)
    {
        d %= 360.0;
        if (d <= -180) d += 360;
        else if (d > 180) d -= 360;
        return d;
    }
}

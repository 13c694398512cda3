namespace Kerbrunner.Engine.Core;

/// <summary>The slab test a ray or segment is cut to a box with, one axis at a time.</summary>
public static class Slab
{
    /// <summary>Narrows [enter, exit] to where a + t·d lies in [lo, hi]; false when that is empty.</summary>
    public static bool Narrow(float a, float d, float lo, float hi, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-9f)
        {
            return a >= lo && a <= hi;
        }

        var t1 = (lo - a) / d;
        var t2 = (hi - a) / d;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        enter = MathF.Max(enter, t1);
        exit = MathF.Min(exit, t2);
        return enter <= exit;
    }
}

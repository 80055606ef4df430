using System.Numerics;

namespace KnightLane.Game.Tests.Units.Models;

/// <summary>The aim rules of the bow and the staff written out again in double, for the comparison tests.</summary>
internal static class AimModel
{
    public const double ArrowSpeed = 20;

    /// <summary>
    /// Where an arrow at 20 meets a target at <paramref name="t"/> running at <paramref name="v"/> along the unit
    /// vector <paramref name="f"/>: the target's position when it stands, when the quadratic has no real root, and
    /// when its larger root lies behind the target (a meeting in the past). At exactly the arrow's speed the
    /// quadratic is a line, solved as such.
    /// </summary>
    public static (double X, double Y, double Z) Predict((double X, double Y, double Z) s, (double X, double Y, double Z) t, (double X, double Y, double Z) f, double v)
    {
        if (v == 0)
        {
            return t;
        }

        (double dx, double dy, double dz) = (s.X - t.X, s.Y - t.Y, s.Z - t.Z);
        double len = Math.Sqrt((dx * dx) + (dy * dy) + (dz * dz));
        double flen = Math.Sqrt((f.X * f.X) + (f.Y * f.Y) + (f.Z * f.Z));
        double cos = len == 0 ? 1 : Math.Clamp(((dx * f.X) + (dy * f.Y) + (dz * f.Z)) / (len * flen), -1, 1);
        double theta = Math.Acos(cos) * 180 / Math.PI;
        double b = 2 * len * Math.Cos(theta * 0.017453292);
        double k = 1 - ((ArrowSpeed / v) * (ArrowSpeed / v));
        double lead;
        if (k == 0)
        {
            lead = b > 0 ? len * len / b : -1;
        }
        else
        {
            double disc = (b * b) - (4 * k * len * len);
            if (disc < 0)
            {
                return t;
            }

            double root = Math.Sqrt(disc);
            lead = Math.Max((b + root) / (2 * k), (b - root) / (2 * k));
        }

        return lead < 0 ? t : (t.X + (f.X * lead), t.Y + (f.Y * lead), t.Z + (f.Z * lead));
    }

    /// <summary>Whether the case sits so near a boundary of the rule (no root / one root / a root at 0) that float rounding may decide it.</summary>
    public static bool Borderline((double X, double Y, double Z) s, (double X, double Y, double Z) t, (double X, double Y, double Z) f, double v)
    {
        if (v == 0)
        {
            return false;
        }

        (double dx, double dy, double dz) = (s.X - t.X, s.Y - t.Y, s.Z - t.Z);
        double len2 = (dx * dx) + (dy * dy) + (dz * dz);
        double b = 2 * ((dx * f.X) + (dy * f.Y) + (dz * f.Z));
        double k = 1 - ((ArrowSpeed / v) * (ArrowSpeed / v));
        double disc = (b * b) - (4 * k * len2);
        return Math.Abs(disc) < 1e-3 * ((b * b) + len2 + 1) || (k != 0 && Math.Abs(k) < 1e-4) || Math.Abs(b) < 1e-4;
    }

    /// <summary>Height offsets of successive bolts: 0, 0.1 … 0.5, then again from 0.</summary>
    public static double BoltOffset(int shot) => (shot % 6) / 10.0;

    /// <summary>Height an arrow sticks at: capped at 2 on a "Giant" and 1.5 on any other unit, and never below 0.8.</summary>
    public static double StickHeight(string type, double y) => Math.Max(Math.Min(y, type == "Giant" ? 2 : 1.5), 0.8);

    /// <summary>Launch values of a projectile from <paramref name="from"/> to <paramref name="to"/> at 20 with gravity <paramref name="g"/>.</summary>
    public static (double VerticalSpeed, double Angle, double AngleSpeed) Launch(Vector3 from, Vector3 to, double g)
    {
        double half = Vector3.Distance(from, to) / ArrowSpeed * 0.5;
        double vs = half * g;
        double angle = Math.Atan(vs / ArrowSpeed) * 57.29577951308232;
        return (vs, angle, angle / half);
    }
}

using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Platform;

namespace Quorvel.Game.Level.Hints;

/// <summary>
/// The pictures of the swipe hints, drawn in code: a hand with its finger on a round badge and
/// arrows for the swipes to make, or rings for a tap. Made once in each run.
/// </summary>
public static class HintPictures
{
    public const int Size = 256;

    /// <summary>What a picture asks for.</summary>
    public enum Gesture { Up, Left, Right, FourWays, SixWays, Tap }

    /// <summary>The picture of <paramref name="gesture"/>, drawn once in each run.</summary>
    public static Texture For(EngineCore core, Gesture gesture) => MadeInRun.Of(core).Get(typeof(HintPictures), gesture, () => Draw(gesture));

    private static Texture Draw(Gesture gesture)
    {
        var canvas = new float[Size * Size * 4];
        var badge = new Color(0.05f, 0.1f, 0.16f, 0.72f);
        var arrow = new Color(1f, 0.82f, 0.25f, 1f);
        var hand = new Color(0.98f, 0.93f, 0.86f, 1f);
        var outline = new Color(0.12f, 0.08f, 0.05f, 1f);
        var c = new Vector2(Size / 2f);
        Fill(canvas, p => Vector2.Distance(p, c) - 122f, badge);
        Fill(canvas, p => MathF.Abs(Vector2.Distance(p, c) - 120f) - 2.5f, new Color(1f, 1f, 1f, 0.5f));

        float[] angles = gesture switch
        {
            Gesture.Up => new[] { 0f },
            Gesture.Left => new[] { -90f },
            Gesture.Right => new[] { 90f },
            Gesture.FourWays => new[] { 0f, 90f, 180f, 270f },
            Gesture.SixWays => new[] { -45f, 0f, 45f, 90f, 180f, 270f },
            _ => Array.Empty<float>(),
        };
        foreach (var a in angles)
        {
            // Angles clockwise from up, in picture space (y down).
            float r = a * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(r), -MathF.Cos(r));
            bool main = angles.Length == 1 || a is -45f or 45f;
            float from = angles.Length == 1 ? 10f : 34f, to = angles.Length == 1 ? 96f : 100f;
            float width = main ? 9f : 6f;
            var tip = c + dir * to;
            var tail = c + dir * from;
            var side = new Vector2(-dir.Y, dir.X);
            var colour = main ? arrow : arrow with { A = 0.75f };
            Fill(canvas, p => Segment(p, tail, tip - dir * 16f) - width, colour);
            Fill(canvas, p => Triangle(p, tip + dir * 4f, tip - dir * 26f + side * 22f, tip - dir * 26f - side * 22f), colour);
        }
        if (gesture == Gesture.Tap)
            foreach (var ring in new[] { 30f, 52f, 74f })
                Fill(canvas, p => MathF.Abs(Vector2.Distance(p, c + new Vector2(0f, -24f)) - ring) - 4f, arrow with { A = 1f - ring / 110f });

        // The hand: a pointing finger whose tip rests on the middle, the palm and thumb below it.
        var tipAt = gesture == Gesture.Tap ? c + new Vector2(0f, -24f) : c + new Vector2(0f, -8f);
        var palm = tipAt + new Vector2(6f, 80f);
        float Hand(Vector2 p)
        {
            float d = Segment(p, tipAt, tipAt + new Vector2(0f, 62f)) - 13f;
            d = MathF.Min(d, Segment(p, palm + new Vector2(-14f, -6f), palm + new Vector2(20f, 8f)) - 30f);
            d = MathF.Min(d, Segment(p, tipAt + new Vector2(22f, 48f), tipAt + new Vector2(24f, 66f)) - 12f);
            d = MathF.Min(d, Segment(p, tipAt + new Vector2(44f, 56f), tipAt + new Vector2(44f, 72f)) - 11f);
            d = MathF.Min(d, Segment(p, palm + new Vector2(-28f, -22f), palm + new Vector2(-46f, -46f)) - 11f);
            return d;
        }
        Fill(canvas, p => Hand(p) - 4f, outline);
        Fill(canvas, Hand, hand);
        Fill(canvas, p => Segment(p, tipAt + new Vector2(-4f, 8f), tipAt + new Vector2(-4f, 18f)) - 3f, new Color(0.85f, 0.72f, 0.66f, 1f));

        var bytes = new byte[Size * Size * 4];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)(canvas[i] * 255f + 0.5f), 0, 255);
        return new Texture("hint_" + gesture.ToString().ToLowerInvariant(), Size, Size, bytes) { Repeat = false };
    }

    /// <summary>Paints <paramref name="colour"/> over the canvas where the distance is below zero, with a one-pixel soft edge.</summary>
    private static void Fill(float[] canvas, Func<Vector2, float> distance, Color colour)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                if (d >= 1f) continue;
                float a = colour.A * Math.Clamp(0.5f - d, 0f, 1f);
                int i = (y * Size + x) * 4;
                float keep = 1f - a;
                // Colours stored straight (not premultiplied): blend "over".
                float outA = a + canvas[i + 3] * keep;
                if (outA <= 0f) continue;
                canvas[i] = (colour.R * a + canvas[i] * canvas[i + 3] * keep) / outA;
                canvas[i + 1] = (colour.G * a + canvas[i + 1] * canvas[i + 3] * keep) / outA;
                canvas[i + 2] = (colour.B * a + canvas[i + 2] * canvas[i + 3] * keep) / outA;
                canvas[i + 3] = outA;
            }
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Negative inside: the largest signed distance to the three edges (edges wound either way).
        float Edge(Vector2 e0, Vector2 e1)
        {
            var e = Vector2.Normalize(e1 - e0);
            return (p - e0).X * e.Y - (p - e0).Y * e.X;
        }
        float s = MathF.Sign((b - a).X * (c - a).Y - (b - a).Y * (c - a).X);
        return MathF.Max(MathF.Max(Edge(a, b) * s, Edge(b, c) * s), Edge(c, a) * s);
    }
}

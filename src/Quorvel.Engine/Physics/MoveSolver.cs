using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Physics;

/// <summary>
/// Computes a character capsule's move among shapes without changing anything: the capsule
/// advances in sub-steps shorter than its radius (so it cannot skip a wall of any
/// thickness) and after each sub-step is pushed out of what it reaches into. Walkable ground
/// pushes straight up (no creeping down gentle slopes); steep faces push sideways only (no
/// climbing them). A grounded move blocked at the side retries as up, across and down to step
/// onto a ledge no higher than the step offset.
/// </summary>
public static class MoveSolver
{
    private const int ShapedIterations = 6;
    private const int PlainIterations = 6;
    private const float MinDepth = 1e-5f;

    private sealed class Scratch
    {
        public readonly List<Shape> Candidates = new(64);
        public readonly List<Penetration> Penetrations = new(16);
        public readonly List<MoveContact> Contacts = new(16);
    }

    [ThreadStatic] private static Scratch? t_scratch;

    private struct Pass
    {
        public Vector3 Position;
        public MoveFlags Flags;
        public Vector3 GroundNormal;
        /// <summary>Lowest contact point of the side pushes: above the step offset nothing can be stepped onto.</summary>
        public float LowestSide;
    }

    private readonly struct Context
    {
        public readonly MoverCapsule Capsule;
        public readonly float Reach;
        public readonly float CosLimit;
        public readonly List<Shape> Candidates;
        public readonly List<Penetration> Penetrations;
        public readonly List<MoveContact> Contacts;

        public Context(in MoverCapsule capsule, Scratch s, List<MoveContact> contacts)
        {
            Capsule = capsule;
            Reach = MathF.Max(0f, capsule.Radius) + MathF.Max(0f, capsule.SkinWidth);
            CosLimit = MathF.Cos(Math.Clamp(capsule.SlopeLimit, 0f, 90f) * Quat.Deg2Rad);
            Candidates = s.Candidates;
            Penetrations = s.Penetrations;
            Contacts = contacts;
        }
    }

    /// <summary>
    /// Moves the capsule standing at <paramref name="start"/> by <paramref name="displacement"/>.
    /// Shapes of <paramref name="ignore"/> and triggers are passed through. <paramref name="contacts"/>,
    /// when given, is cleared and receives one entry per touched shape.
    /// </summary>
    public static MoveResult Compute(in MoverCapsule capsule, Vector3 start, Vector3 displacement, IShapeSource shapes,
        Entity? ignore = null, bool wasGrounded = false, List<MoveContact>? contacts = null)
    {
        var s = t_scratch ??= new Scratch();
        var found = contacts ?? s.Contacts;
        found.Clear();
        var ctx = new Context(capsule, s, found);
        GatherCandidates(ctx, start, displacement, shapes, ignore);

        var plain = new Pass { Position = start, LowestSide = float.MaxValue };
        Slide(ref plain, displacement, ctx, 0);

        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        float stepTop = capsule.Bottom(start).Y - capsule.Radius + capsule.StepOffset + (ctx.Reach - capsule.Radius);
        bool blocked = (plain.Flags & MoveFlags.Sides) != 0 && plain.LowestSide <= stepTop + 0.01f;
        bool grounded = wasGrounded || (plain.Flags & MoveFlags.Below) != 0;
        if (blocked && grounded && capsule.StepOffset > 0f && horizontal.LengthSquared() > 1e-12f)
        {
            int mark = found.Count;
            if (TryStep(ctx, start, displacement, horizontal, plain, mark, stepTop, out var stepped))
            {
                found.RemoveRange(0, mark);
                return new MoveResult(stepped.Position, stepped.Flags, stepped.GroundNormal);
            }
            found.RemoveRange(mark, found.Count - mark);
        }
        return new MoveResult(plain.Position, plain.Flags, plain.GroundNormal);
    }

    private static void GatherCandidates(in Context ctx, Vector3 start, Vector3 displacement, IShapeSource shapes, Entity? ignore)
    {
        var capsule = ctx.Capsule;
        var end = start + displacement;
        var lo = Vector3.Min(Vector3.Min(capsule.Bottom(start), capsule.Bottom(end)), Vector3.Min(capsule.Top(start), capsule.Top(end)));
        var hi = Vector3.Max(Vector3.Max(capsule.Bottom(start), capsule.Bottom(end)), Vector3.Max(capsule.Top(start), capsule.Top(end)));
        float margin = ctx.Reach + MathF.Max(0f, capsule.StepOffset) + 0.05f;
        var region = new Bounds(lo - new Vector3(margin), hi + new Vector3(margin));
        var list = ctx.Candidates;
        list.Clear();
        shapes.Gather(region, list);
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var shape = list[r];
            if (shape.IsTrigger || shape.Entity == ignore || !shape.IsActiveAndEnabled) continue;
            list[w++] = shape;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private static bool TryStep(in Context ctx, Vector3 start, Vector3 displacement, Vector3 horizontal, in Pass plain, int mark, float stepTop, out Pass result)
    {
        var capsule = ctx.Capsule;
        result = default;
        var up = new Pass { Position = start };
        Slide(ref up, new Vector3(0f, capsule.StepOffset, 0f), ctx, mark);
        float raised = up.Position.Y - start.Y;
        if (raised <= 1e-4f) return false;
        var side = new Pass { Position = up.Position };
        Slide(ref side, horizontal, ctx, mark);
        var down = new Pass { Position = side.Position };
        float drop = raised + MathF.Max(0f, -displacement.Y);
        Slide(ref down, new Vector3(0f, -drop, 0f), ctx, mark, landingHeight: stepTop);
        if ((down.Flags & MoveFlags.Below) == 0) return false;
        var dir = Vector3.Normalize(horizontal);
        float gainStep = Vector3.Dot(down.Position - start, dir);
        float gainPlain = Vector3.Dot(plain.Position - start, dir);
        if (gainStep <= gainPlain + 1e-4f) return false;
        if (down.Position.Y - start.Y > capsule.StepOffset + 1e-3f) return false;
        result = down;
        result.Flags = down.Flags | (side.Flags & (MoveFlags.Sides | MoveFlags.Above)) | (up.Flags & MoveFlags.Above);
        return true;
    }

    /// <summary>
    /// Moves a pass by <paramref name="delta"/> in sub-steps. With a landing height set (the down
    /// part of a step), an upward contact at or below it is landed on even at a ledge's rounded edge,
    /// as long as the face touched is walkable.
    /// </summary>
    private static void Slide(ref Pass pass, Vector3 delta, in Context ctx, int contactsFrom, float landingHeight = float.NaN)
    {
        float len = delta.Length();
        // Shorter than the capsule's reach, the axis never crosses a surface within one sub-step.
        float maxStep = MathF.Max(ctx.Capsule.Radius * 0.75f, 0.005f);
        int n = len <= maxStep ? 1 : Math.Min(4096, (int)MathF.Ceiling(len / maxStep));
        var step = delta / n;
        for (int i = 0; i < n; i++)
        {
            var before = pass.Position;
            pass.Position += step;
            if (!Resolve(ref pass, ctx, contactsFrom, landingHeight))
            {
                // Could not get free: stay at the last free place rather than risk passing through.
                pass.Position = before;
                break;
            }
        }
    }

    private static bool Resolve(ref Pass pass, in Context ctx, int contactsFrom, float landingHeight)
    {
        var capsule = ctx.Capsule;
        var pens = ctx.Penetrations;
        var cands = ctx.Candidates;
        for (int it = 0; it < ShapedIterations + PlainIterations; it++)
        {
            var a = capsule.Bottom(pass.Position);
            var b = capsule.Top(pass.Position);
            var ext = new Vector3(ctx.Reach);
            var q = new Bounds(Vector3.Min(a, b) - ext, Vector3.Max(a, b) + ext);
            pens.Clear();
            for (int i = 0; i < cands.Count; i++)
            {
                var shape = cands[i];
                if (!shape.Bounds.Intersects(q)) continue;
                shape.Penetrate(a, b, ctx.Reach, pens);
            }
            int deepest = -1;
            float depth = MinDepth;
            for (int i = 0; i < pens.Count; i++)
                if (pens[i].Depth > depth) { depth = pens[i].Depth; deepest = i; }
            if (deepest < 0) return true;

            var p = pens[deepest];
            var nrm = p.Normal;
            Vector3 push;
            bool shaped = it < ShapedIterations;
            if (shaped && nrm.Y >= ctx.CosLimit && nrm.Y > 1e-3f)
            {
                push = new Vector3(0f, Lift(a, p.Point, ctx.Reach, depth / nrm.Y), 0f);
                pass.Flags |= MoveFlags.Below;
                pass.GroundNormal = nrm;
            }
            else if (shaped && nrm.Y > 0.05f && !float.IsNaN(landingHeight) && p.Point.Y <= landingHeight && p.Surface.Y >= ctx.CosLimit)
            {
                push = new Vector3(0f, Lift(a, p.Point, ctx.Reach, depth / nrm.Y), 0f);
                pass.Flags |= MoveFlags.Below;
                pass.GroundNormal = p.Surface;
            }
            else if (shaped && nrm.Y > 0.01f && nrm.Y < ctx.CosLimit)
            {
                var h = new Vector3(nrm.X, 0f, nrm.Z);
                float hl = h.Length();
                push = hl > 0.1f ? h / hl * (depth / hl) : nrm * depth;
                pass.Flags |= MoveFlags.Sides;
                pass.LowestSide = MathF.Min(pass.LowestSide, p.Point.Y);
            }
            else
            {
                push = nrm * depth;
                if (nrm.Y >= ctx.CosLimit) pass.Flags |= MoveFlags.Below;
                else if (nrm.Y < -0.3f) pass.Flags |= MoveFlags.Above;
                else
                {
                    pass.Flags |= MoveFlags.Sides;
                    pass.LowestSide = MathF.Min(pass.LowestSide, p.Point.Y);
                }
            }
            pass.Position += push;
            AddContact(ctx.Contacts, contactsFrom, p.Shape, p.Point, nrm);
        }
        return false;
    }

    /// <summary>
    /// How far to raise the capsule so that its lower cap (centre <paramref name="bottom"/>) just
    /// clears the contact point; <paramref name="estimate"/> when the point is beside the axis.
    /// </summary>
    private static float Lift(Vector3 bottom, Vector3 point, float reach, float estimate)
    {
        float dx = point.X - bottom.X, dz = point.Z - bottom.Z;
        float h2 = reach * reach - (dx * dx + dz * dz);
        if (h2 <= 0f) return estimate;
        float lift = point.Y - bottom.Y + MathF.Sqrt(h2);
        return lift > 0f ? lift : estimate;
    }

    private static void AddContact(List<MoveContact> list, int from, Shape shape, Vector3 point, Vector3 normal)
    {
        for (int i = from; i < list.Count; i++) if (list[i].Shape == shape) return;
        list.Add(new MoveContact(shape, point, normal));
    }
}

using System.Numerics;

namespace Stationhouse.Platform;

/// <summary>
/// Turns a body and a pose into joints and drawable parts. Pure maths: the figure stands on y = 0 in
/// its own space, faces +Z with +X to its right, and the lowest foot always touches the ground.
/// </summary>
public static class StickFigureRig
{
    /// <summary>Most parts a figure is drawn with (head, torso, eight limb segments, a hat).</summary>
    public const int MaxParts = 11;

    private const float Deg = MathF.PI / 180f;

    public static StickFigureJoints Solve(in StickFigureBody body, in StickFigurePose pose)
    {
        float stride = Math.Clamp(pose.Stride, 0f, 1f);
        float sit = Math.Clamp(pose.Sit, 0f, 1f);
        float carry = Math.Clamp(pose.Carry, 0f, 1f);
        float slump = Math.Clamp(pose.Slump, 0f, 1f);
        float cheer = Math.Clamp(pose.Cheer, 0f, 1f);
        float bow = Math.Clamp(pose.Bow, 0f, 1f);
        float s = MathF.Sin(pose.Phase), c = MathF.Cos(pose.Phase);
        float walk = stride * (1f - sit);

        // Legs: thighs swing in opposite phase, the knee bends while its leg swings forward; sitting
        // takes the thighs to horizontal and the shins to vertical.
        float swing = 30f * Deg * walk;
        float knee = 55f * Deg * walk;
        float thighL = Lerp(swing * s, 90f * Deg, sit);
        float thighR = Lerp(-swing * s, 90f * Deg, sit);
        float kneeL = Lerp(knee * MathF.Max(0f, c), 90f * Deg, sit);
        float kneeR = Lerp(knee * MathF.Max(0f, -c), 90f * Deg, sit);

        Vector3 thighDirL = Down(thighL, 0f, -1f), shinDirL = Down(thighL - kneeL, 0f, -1f);
        Vector3 thighDirR = Down(thighR, 0f, 1f), shinDirR = Down(thighR - kneeR, 0f, 1f);
        float footL = thighDirL.Y * body.ThighLength + shinDirL.Y * body.ShinLength;
        float footR = thighDirR.Y * body.ThighLength + shinDirR.Y * body.ShinLength;
        float hipY = -MathF.Min(footL, footR);

        var j = new StickFigureJoints();
        j.Pelvis = new Vector3(0f, hipY, 0f);
        j.HipLeft = j.Pelvis + new Vector3(-body.HipHalfWidth, 0f, 0f);
        j.HipRight = j.Pelvis + new Vector3(body.HipHalfWidth, 0f, 0f);
        j.KneeLeft = j.HipLeft + thighDirL * body.ThighLength;
        j.FootLeft = j.KneeLeft + shinDirL * body.ShinLength;
        j.KneeRight = j.HipRight + thighDirR * body.ThighLength;
        j.FootRight = j.KneeRight + shinDirR * body.ShinLength;

        // Torso leans into the walk, drops when slumping, sits up a little straighter when seated. A bow
        // hangs the head alone: a figure standing still with it stays upright.
        float lean = (7f * walk + 16f * slump - 4f * sit) * Deg;
        var up = new Vector3(0f, MathF.Cos(lean), MathF.Sin(lean));
        j.Neck = j.Pelvis + up * body.TorsoLength;
        float shoulderDrop = body.TorsoLength * 0.06f;
        var shoulderCenter = j.Neck - up * shoulderDrop;
        float nod = (18f * slump + 24f * bow * (1f - slump)) * Deg;
        var headUp = new Vector3(0f, MathF.Cos(lean + nod), MathF.Sin(lean + nod));
        j.HeadCenter = j.Neck + headUp * (body.NeckLength + body.HeadRadius * body.HeadStretch);

        j.ShoulderLeft = shoulderCenter + new Vector3(-body.ShoulderHalfWidth, 0f, 0f);
        j.ShoulderRight = shoulderCenter + new Vector3(body.ShoulderHalfWidth, 0f, 0f);

        // Arms: a walk swings each arm against the leg on its side; carrying holds both forward at
        // chest height; cheering raises them overhead. Idle adds a slow sway.
        float sway = 2.5f * Deg * MathF.Sin(pose.IdlePhase) * (1f - walk);
        float armSwing = -0.9f * swing * s;
        float upperL = Blend(armSwing, 50f * Deg, 165f * Deg, carry, cheer) + sway;
        float upperR = Blend(-armSwing, 50f * Deg, 165f * Deg, carry, cheer) - sway;
        float elbow = Blend((12f + 25f * walk) * Deg, 55f * Deg, 10f * Deg, carry, cheer);
        float spread = Blend(7f * Deg, 4f * Deg, 22f * Deg, carry, cheer) * (1f - 0.5f * MathF.Max(slump, 0.6f * bow));
        // Seated arms rest forward on the thighs.
        upperL = Lerp(upperL, 25f * Deg, sit * (1f - carry));
        upperR = Lerp(upperR, 25f * Deg, sit * (1f - carry));

        var upperDirL = Down(upperL + lean, spread, -1f);
        var upperDirR = Down(upperR + lean, spread, 1f);
        var foreDirL = Down(upperL + lean + elbow, spread * 0.5f, -1f);
        var foreDirR = Down(upperR + lean + elbow, spread * 0.5f, 1f);
        j.ElbowLeft = j.ShoulderLeft + upperDirL * body.UpperArmLength;
        j.HandLeft = j.ElbowLeft + foreDirL * body.ForearmLength;
        j.ElbowRight = j.ShoulderRight + upperDirR * body.UpperArmLength;
        j.HandRight = j.ElbowRight + foreDirR * body.ForearmLength;
        return j;
    }

    /// <summary>
    /// Fills <paramref name="parts"/> (at least <see cref="MaxParts"/> long) with the figure's pieces in
    /// world space and answers how many were written.
    /// </summary>
    public static int Build(in StickFigureBody body, in StickFigurePose pose, in Matrix4x4 root, bool hat, Span<StickFigurePart> parts) =>
        Build(body, Solve(body, pose), root, hat, parts, limbs: true);

    /// <summary>
    /// The same from joints already solved; without <paramref name="limbs"/> only the torso, the head
    /// and the hat are written (for a drawing that makes the arms and legs from the joints itself).
    /// </summary>
    public static int Build(in StickFigureBody body, in StickFigureJoints j, in Matrix4x4 root, bool hat, Span<StickFigurePart> parts, bool limbs)
    {
        int n = 0;
        float limb = body.LimbRadius;
        parts[n++] = Segment(StickFigurePartKind.Torso, j.Pelvis, j.Neck, body.TorsoRadius, root);
        if (limbs) n = BuildLimbs(j, limb, root, parts, n);
        return BuildHead(body, j, root, hat, parts, n);
    }

    private static int BuildLimbs(in StickFigureJoints j, float limb, in Matrix4x4 root, Span<StickFigurePart> parts, int n)
    {
        parts[n++] = Segment(StickFigurePartKind.Limb, j.HipLeft, j.KneeLeft, limb, root);
        parts[n++] = Segment(StickFigurePartKind.Limb, j.KneeLeft, j.FootLeft, limb, root);
        parts[n++] = Segment(StickFigurePartKind.Limb, j.HipRight, j.KneeRight, limb, root);
        parts[n++] = Segment(StickFigurePartKind.Limb, j.KneeRight, j.FootRight, limb, root);
        parts[n++] = Segment(StickFigurePartKind.Limb, j.ShoulderLeft, j.ElbowLeft, limb, root);
        parts[n++] = Segment(StickFigurePartKind.Limb, j.ElbowLeft, j.HandLeft, limb * 0.92f, root);
        parts[n++] = Segment(StickFigurePartKind.Limb, j.ShoulderRight, j.ElbowRight, limb, root);
        parts[n++] = Segment(StickFigurePartKind.Limb, j.ElbowRight, j.HandRight, limb * 0.92f, root);
        return n;
    }

    private static int BuildHead(in StickFigureBody body, in StickFigureJoints j, in Matrix4x4 root, bool hat, Span<StickFigurePart> parts, int n)
    {
        var headTilt = j.HeadCenter - j.Neck;
        var headRot = RotationFromUp(headTilt);
        float d = body.HeadRadius * 2f;
        parts[n++] = new StickFigurePart(StickFigurePartKind.Head,
            Matrix4x4.CreateScale(d, d * body.HeadStretch, d) * Matrix4x4.CreateFromQuaternion(headRot)
            * Matrix4x4.CreateTranslation(j.HeadCenter) * root);
        if (hat)
        {
            float top = body.HeadRadius * body.HeadStretch;
            var hatCenter = j.HeadCenter + Vector3.Transform(new Vector3(0f, top * 0.78f, 0f), headRot);
            parts[n++] = new StickFigurePart(StickFigurePartKind.Hat,
                Matrix4x4.CreateScale(d * 1.04f, body.HeadRadius * 0.42f, d * 1.04f) * Matrix4x4.CreateFromQuaternion(headRot)
                * Matrix4x4.CreateTranslation(hatCenter) * root);
        }
        return n;
    }

    /// <summary>
    /// A capsule from <paramref name="a"/> to <paramref name="b"/>: the unit capsule's cylinder (diameter
    /// 1, length 1 along Y) scaled to the radius and the joint distance, caps added by the shader.
    /// </summary>
    public static StickFigurePart Segment(StickFigurePartKind kind, Vector3 a, Vector3 b, float radius, in Matrix4x4 root)
    {
        var dir = b - a;
        float len = dir.Length();
        var rot = RotationFromUp(dir);
        var m = Matrix4x4.CreateScale(radius * 2f, MathF.Max(len, 1e-4f), radius * 2f)
                * Matrix4x4.CreateFromQuaternion(rot)
                * Matrix4x4.CreateTranslation((a + b) * 0.5f) * root;
        return new StickFigurePart(kind, m);
    }

    /// <summary>The shortest rotation taking +Y to <paramref name="dir"/>.</summary>
    public static Quaternion RotationFromUp(Vector3 dir)
    {
        float len = dir.Length();
        if (len < 1e-8f) return Quaternion.Identity;
        var d = dir / len;
        float dot = d.Y;
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    // A limb direction hanging down, pitched forward (toward +Z) by `forward` and spread outward
    // (toward `side` × X) by `spread`.
    private static Vector3 Down(float forward, float spread, float side)
    {
        float cs = MathF.Cos(spread);
        return new Vector3(side * MathF.Sin(spread), -MathF.Cos(forward) * cs, MathF.Sin(forward) * cs);
    }

    private static float Blend(float rest, float carried, float cheering, float carry, float cheer)
        => Lerp(Lerp(rest, carried, carry), cheering, cheer);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

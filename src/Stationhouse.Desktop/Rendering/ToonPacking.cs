using System.Numerics;
using Stationhouse.Platform;

namespace Stationhouse.Desktop.Rendering;

/// <summary>
/// Packs a toon instance for the instanced shader: the world matrix of the shape plus its material in
/// the matrix's spare fourth column (zero in any affine matrix): base colour, shadow colour (each
/// 24-bit RGB stored exactly as an integer-valued float), rim start and rim end. The shader reads
/// them back and restores the column to (0, 0, 0, 1). An unlit instance carries a rim end of −1.
/// </summary>
public static class ToonPacking
{
    public readonly record struct Look(float Base, float Shadow, float RimMin, float RimMax);

    public static readonly Look DefaultLook = LookOf(null);

    /// <summary>A colour's red, green and blue bytes as r·65536 + g·256 + b, exact in a float.</summary>
    public static float PackRgb(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return r * 65536f + g * 256f + b;
    }

    public static (byte R, byte G, byte B) UnpackRgb(float v)
    {
        int i = (int)MathF.Round(v);
        return ((byte)(i >> 16), (byte)(i >> 8), (byte)i);
    }

    /// <summary>
    /// What the shader needs of a material. Missing properties fall back: white base, a darker and
    /// slightly bluer shadow, no rim (both rim floats at 2), as a material made in code without them
    /// would mean. A material whose shader is "unlit" is drawn in its base colour only.
    /// </summary>
    public static Look LookOf(Material? m)
    {
        var baseColor = m is not null && m.HasColor(Material.BaseColorProperty) ? m.Color : new Color(0.82f, 0.82f, 0.84f);
        var shadow = m is not null && m.HasColor("_SColor") ? m.GetColor("_SColor") : DeriveShadow(baseColor);
        float rimMin = m is not null && m.HasFloat("_RimMin") ? m.GetFloat("_RimMin") : 2f;
        float rimMax = m is not null && m.HasFloat("_RimMax") ? m.GetFloat("_RimMax") : 2f;
        if (!float.IsFinite(rimMin)) rimMin = 2f;
        if (!float.IsFinite(rimMax)) rimMax = 2f;
        if (m is not null && string.Equals(m.Shader, "unlit", StringComparison.OrdinalIgnoreCase))
            return new Look(PackRgb(baseColor), PackRgb(baseColor), 2f, -1f);
        // Negative rim ends are reserved for the unlit flag.
        return new Look(PackRgb(baseColor), PackRgb(shadow), rimMin, MathF.Max(rimMax, 0f));
    }

    public static Look Unlit(Color c) => new(PackRgb(c), PackRgb(c), 2f, -1f);

    /// <summary>
    /// The looks of a list drawn every frame, kept per slot: a slot whose material is the same object,
    /// at the same version and with the same shader as last time keeps its look, so the material's
    /// property tables are read only when something changed.
    /// </summary>
    public sealed class Memo
    {
        private Material?[] _materials = new Material?[64];
        private int[] _versions = new int[64];
        private string?[] _shaders = new string?[64];
        private Look[] _looks = new Look[64];
        private int _used;

        public Look Get(int slot, Material? m)
        {
            if (slot >= _materials.Length)
            {
                int cap = Math.Max(slot + 1, _materials.Length * 2);
                Array.Resize(ref _materials, cap);
                Array.Resize(ref _versions, cap);
                Array.Resize(ref _shaders, cap);
                Array.Resize(ref _looks, cap);
            }
            if (slot >= _used) _used = slot + 1;
            if (m is not null && ReferenceEquals(_materials[slot], m) && _versions[slot] == m.Version && ReferenceEquals(_shaders[slot], m.Shader))
                return _looks[slot];
            var look = LookOf(m);
            _materials[slot] = m;
            _versions[slot] = m?.Version ?? 0;
            _shaders[slot] = m?.Shader;
            _looks[slot] = look;
            return look;
        }

        /// <summary>Forgets the slots from <paramref name="count"/> on, so no material is held past its object.</summary>
        public void Trim(int count)
        {
            if (count >= _used) return;
            Array.Clear(_materials, count, _used - count);
            Array.Clear(_shaders, count, _used - count);
            _used = count;
        }
    }

    public static Look Toon(Color baseColor) => new(PackRgb(baseColor), PackRgb(DeriveShadow(baseColor)), 2f, 2f);

    public static Color DeriveShadow(Color c) => new(c.R * 0.66f, c.G * 0.68f, MathF.Min(1f, c.B * 0.76f + 0.06f), c.A);

    /// <summary>
    /// The instance matrix raylib uploads: the transposed (column-vector) world matrix with the look in
    /// its bottom row, which is what the shader sees as the fourth component of each column.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, in Look look)
    {
        var t = Matrix4x4.Transpose(world);
        t.M41 = look.Base;
        t.M42 = look.Shadow;
        t.M43 = look.RimMin;
        t.M44 = look.RimMax;
        return t;
    }
}

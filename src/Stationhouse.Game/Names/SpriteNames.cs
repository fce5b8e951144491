/*
 * Names sprites through compile-time constants, so callers share one spelling instead of repeating
 * string literals. The same constants fill a list in declaration order, and a sprite's index there
 * is its place in the renderer's packing order. Inserting or moving an entry therefore shifts the
 * index of those after it.
 */
namespace Stationhouse.Game.Names;

/// <summary>The sprites and UI icons the renderer draws, by name.</summary>
public static class SpriteNames
{
    public const string Square = "square";
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string Soft = "soft";
    public const string Star = "star";
    public const string Sparkle = "sparkle";
    public const string Drop = "drop";
    public const string Cash = "cash";
    public const string Coin = "coin";
    public const string Arrow = "arrow";
    public const string Check = "check";
    public const string Cross = "cross";
    public const string Lock = "lock";
    public const string Heart = "heart";
    public const string Exclamation = "exclamation";
    public const string Person = "person";
    public const string Plus = "plus";
    public const string Marker = "marker";
    public const string Hand = "hand";
    public const string Shadow = "shadow";
    public const string Diamond = "diamond";
    public const string Triangle = "triangle";
    public const string Bar = "bar";
    /// <summary>
    /// Index 23 in All, the last of its 24 entries, Square being 0. A constant added here joins the
    /// list only when it is entered there too.
    /// </summary>
    public const string Dot = "dot";

    /// <summary>Every sprite, in the order the renderer packs them.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        Square, Circle, Ring, Soft, Star, Sparkle, Drop, Cash,
        Coin, Arrow, Check, Cross, Lock, Heart, Exclamation, Person,
        Plus, Marker, Hand, Shadow, Diamond, Triangle, Bar, Dot,
    ];
}

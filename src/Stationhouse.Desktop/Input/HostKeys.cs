namespace Stationhouse.Desktop.Input;

/// <summary>The keys the host reads, as a set; their names are the ones written in input recordings.</summary>
[Flags]
public enum HostKeys : uint
{
    None = 0,
    W = 1 << 0,
    A = 1 << 1,
    S = 1 << 2,
    D = 1 << 3,
    Up = 1 << 4,
    Down = 1 << 5,
    Left = 1 << 6,
    Right = 1 << 7,
    Escape = 1 << 8,
    F11 = 1 << 9,
    F12 = 1 << 10,
    Enter = 1 << 11,
    Backspace = 1 << 12,
    Space = 1 << 13,
    Tab = 1 << 14,
    Delete = 1 << 15,
    Home = 1 << 16,
    End = 1 << 17,
    F9 = 1 << 18,
}

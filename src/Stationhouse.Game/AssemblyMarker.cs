namespace Stationhouse.Game;
/// <summary>Assembly marker.</summary>
public static class AssemblyMarker { }

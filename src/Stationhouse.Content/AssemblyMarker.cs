namespace Stationhouse.Content;
/// <summary>Assembly marker.</summary>
public static class AssemblyMarker { }

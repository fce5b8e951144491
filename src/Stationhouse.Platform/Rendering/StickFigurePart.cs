using System.Numerics;

namespace Stationhouse.Platform;

/// <summary>One drawn piece of a posed stick figure: its mesh kind and its unit-shape-to-world matrix.</summary>
public readonly record struct StickFigurePart(StickFigurePartKind Kind, Matrix4x4 World);

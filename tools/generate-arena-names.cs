#:project ../src/Stationhouse.Content/Stationhouse.Content.csproj
// Writes the arena's names asset from the syllable generator:
//   dotnet run tools/generate-arena-names.cs
// The Content tests check that the committed file is exactly this output.
using Stationhouse.Content.Arena;

var path = Path.Combine(AppContext.GetData("EntryPointFileDirectoryPath") as string ?? "tools", "..", "src", "Stationhouse.Content", "Arena", "Names.txt");
var names = ArenaNameGenerator.Generate();
File.WriteAllText(path, ArenaNameGenerator.ToAssetText(names));
Console.WriteLine($"{names.Count} names written to {Path.GetFullPath(path)}");

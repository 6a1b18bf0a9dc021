using System.Text.Json;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Automation;

/// <summary>One screen of the tour: its name and the harness steps that reach it and take its picture.</summary>
public sealed record TourStop(string Name, Action<StepHarness, Tour> Steps, bool FirstRun = false);

/// <summary>
/// The screen tour: walks the player through every screen of <see cref="TourStops"/> on the step
/// harness, taking each screen's picture in Korean and in English. The host writes the pictures
/// (ko/NAME.png, en/NAME.png under its folder); <see cref="WriteIndex"/> then lists them in
/// tour.json. A stop that cannot be reached stops the tour and is named in <see cref="Failure"/>.
/// </summary>
public sealed class Tour
{
    public const string IndexFile = "tour.json";
    public static readonly IReadOnlyList<(int index, string folder)> Languages = [(0, "ko"), (1, "en")];

    public StepHarness Harness { get; } = new();
    public SeaMoves Sea { get; } = new();
    /// <summary>False once the walk has found a player who is past the terms, the title and the tutorial.</summary>
    public bool FreshPlayer = true;
    public List<string> Skipped { get; } = new();

    public Tour() : this(TourStops.All()) { }

    public Tour(IReadOnlyList<TourStop> stops)
    {
        Harness.PictureLanguages = Languages;
        foreach (var stop in stops)
            Harness.Then(h =>
            {
                if (stop.FirstRun && !FreshPlayer) { Skipped.Add(stop.Name); return; }
                h.Section = stop.Name;
                h.Log("tour: " + stop.Name);
                stop.Steps(h, this);
            });
    }

    /// <summary>Leaves the rest of the current stop out (the player cannot reach it, and need not).</summary>
    public void Skip(StepHarness h, string why)
    {
        Skipped.Add(h.Section);
        h.Log("tour: " + h.Section + " skipped: " + why);
    }

    /// <summary>The screen that could not be reached and why, or null.</summary>
    public string? Failure => Harness.Failure;

    /// <summary>Writes tour.json: a list of {name, language, file} for every picture taken, file relative to the folder.</summary>
    public void WriteIndex(string folder)
    {
        var list = new List<Dictionary<string, string>>();
        foreach (var (name, language, file) in Harness.Pictures)
            list.Add(new Dictionary<string, string> { ["name"] = name, ["language"] = language, ["file"] = file });
        Directory.CreateDirectory(folder);
        SafeFile.WriteAllText(Path.Combine(folder, IndexFile), JsonSerializer.Serialize(list, new JsonSerializerOptions { WriteIndented = true }));
    }
}

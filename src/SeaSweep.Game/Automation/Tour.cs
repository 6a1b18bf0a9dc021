using System.Text.Json;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Automation;

/// <summary>One screen of the tour: its name and the harness steps that reach it and take its picture.</summary>
public sealed record TourStop(string name, Action<StepHarness, Tour> steps, bool firstRun = false);

/// <summary>
/// The screen tour: walks the player through every screen of <see cref="TourStops"/> on the step
/// harness, taking each screen's picture in Korean and in English. The host writes the pictures
/// (ko/NAME.png, en/NAME.png under its folder); <see cref="WriteIndex"/> then lists them in
/// tour.json. A stop that cannot be reached stops the tour and is named in <see cref="failure"/>.
/// </summary>
public sealed class Tour
{
    public const string IndexFile = "tour.json";
    public static readonly IReadOnlyList<(int index, string folder)> Languages = [(0, "ko"), (1, "en")];

    public StepHarness harness { get; } = new();
    public SeaMoves sea { get; } = new();
    /// <summary>False once the walk has found a player who is past the terms, the title and the tutorial.</summary>
    public bool freshPlayer = true;
    public List<string> skipped { get; } = new();

    public Tour() : this(TourStops.All()) { }

    public Tour(IReadOnlyList<TourStop> stops)
    {
        harness.pictureLanguages = Languages;
        foreach (var stop in stops)
            harness.Then(h =>
            {
                if (stop.firstRun && !freshPlayer) { skipped.Add(stop.name); return; }
                h.section = stop.name;
                h.Log("tour: " + stop.name);
                stop.steps(h, this);
            });
    }

    /// <summary>Leaves the rest of the current stop out (the player cannot reach it, and need not).</summary>
    public void Skip(StepHarness h, string why)
    {
        skipped.Add(h.section);
        h.Log("tour: " + h.section + " skipped: " + why);
    }

    /// <summary>The screen that could not be reached and why, or null.</summary>
    public string? failure => harness.failure;

    /// <summary>Writes tour.json: a list of {name, language, file} for every picture taken, file relative to the folder.</summary>
    public void WriteIndex(string folder)
    {
        var list = new List<Dictionary<string, string>>();
        foreach (var (name, language, file) in harness.pictures)
            list.Add(new Dictionary<string, string> { ["name"] = name, ["language"] = language, ["file"] = file });
        Directory.CreateDirectory(folder);
        SafeFile.WriteAllText(Path.Combine(folder, IndexFile), JsonSerializer.Serialize(list, new JsonSerializerOptions { WriteIndented = true }));
    }
}

namespace SeaSweep.Game.Platform.Share;

/// <summary>What is handed to the share sheet: a text with a link, a picture file, or both.</summary>
public sealed record ShareRequest(string? Text, string? Url, string? FilePath);

/// <summary>What became of a share: where the picture went, or why it could not go.</summary>
public sealed record ShareOutcome(bool Ok, string? SavedTo, string? Error);

/// <summary>The platform's share sheet. Called on the main thread; it does not wait for the player.</summary>
public interface IShareSheet
{
    ShareOutcome Share(ShareRequest request);
}

/// <summary>
/// Holds the platform's share sheet on an object that survives scene changes; the host puts it
/// there at start and the share buttons find it among the run's services.
/// </summary>
public sealed class ShareLayer : Component
{
    public const string ObjectName = "Share Layer";

    [Needs] public IShareSheet Sheet = null!;

    public static ShareLayer Install(IShareSheet sheet)
    {
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var layer = go.AddComponent<ShareLayer>(l => l.Sheet = sheet);
        Runtime.Current.Services.Set(layer);
        return layer;
    }
}

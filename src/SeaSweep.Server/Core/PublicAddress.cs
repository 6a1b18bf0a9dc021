namespace SeaSweep.Server.Core;

/// <summary>
/// The address players reach this server at, for links the server hands out (article pages,
/// thumbnails, the identity provider's keys). It is the configured public base address, or the
/// server's own listening address when none is configured; never a request's Host header, which
/// the sender chooses.
/// </summary>
internal sealed class PublicAddress(string configured)
{
    private string? listening;

    public string BaseUrl => configured.Length > 0 ? configured.TrimEnd('/') : listening ?? "";

    public bool IsConfigured => configured.Length > 0;

    /// <summary>Set once the server listens, from the address it bound.</summary>
    public void Listening(string address) => listening = address.TrimEnd('/');

    /// <summary>Links stored as a path are served by this server; anything else is used as written.</summary>
    public string Absolute(string link) => link.StartsWith('/') ? BaseUrl + link : link;
}

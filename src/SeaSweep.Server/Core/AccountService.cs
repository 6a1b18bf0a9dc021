
namespace SeaSweep.Server.Core;

/// <summary>Sign-in: the player of an identity, made on first sign-in.</summary>
internal sealed class AccountService(IGameRepository repo, TimeProvider time)
{
    /// <summary>The player of (provider, subject). A new player gets the name hint when it is allowed and free, else none.</summary>
    public Task<long> SignInAsync(string provider, string subject, string? nameHint, CancellationToken ct)
    {
        string? nickname = nameHint is null ? null : Nicknames.Normalise(nameHint);
        if (nickname is not null && Nicknames.Judge(nickname) != NicknameVerdict.Allowed) nickname = null;
        return repo.SignInAsync(provider, subject, nickname, time.GetUtcNow(), ct);
    }
}

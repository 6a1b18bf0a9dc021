namespace SeaSweep.Server.Core;

/// <summary>An answer as it went out: the HTTP status and the JSON body.</summary>
internal sealed record StoredAnswer(int Status, string Body);

/// <summary>
/// A write that carries the player's request key: the key is claimed and the answer kept in the
/// write's own transaction, so a write is applied once per key and its answer is never lost.
/// </summary>
/// <param name="answer">the answer to keep for the write's result; null keeps none (a refusal, which a retry runs again)</param>
internal sealed class KeyedWrite<T>(long userNo, string key, DateTimeOffset at, Func<T, StoredAnswer?> answer)
{
    public long UserNo => userNo;
    public string Key => key;
    public DateTimeOffset At => at;
    public StoredAnswer? AnswerFor(T result) => answer(result);

    /// <summary>The same key and answer, for a write whose result <paramref name="result"/> turns into this one's.</summary>
    public KeyedWrite<TOther> From<TOther>(Func<TOther, T> result) => new(userNo, key, at, other => answer(result(other)));
}

/// <summary>The key was used before: nothing was applied, and this is the answer the first request got.</summary>
internal sealed class AnswerReplayed(StoredAnswer answer) : Exception("the request key was answered before")
{
    public StoredAnswer Answer { get; } = answer;
}

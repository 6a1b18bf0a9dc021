namespace SeaSweep.Server.Storage;

internal static class Nicknames
{
    public const int MinLength = 2;
    public const int MaxLength = 16;

    /// <summary>2 to 16 UTF-16 units, no control characters.</summary>
    public static bool IsValid(string nickname) =>
        nickname.Length is >= MinLength and <= MaxLength && !nickname.Any(char.IsControl);
}

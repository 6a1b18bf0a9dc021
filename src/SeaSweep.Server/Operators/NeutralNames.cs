using SeaSweep.Server.Core;

namespace SeaSweep.Server.Operators;

/// <summary>The plain name an offending nickname is replaced with; the player can pick another in the settings.</summary>
internal static class NeutralNames
{
    /// <summary>"선원1234" for a Korean player, "Sailor1234" for an English one; a suffix when that is taken.</summary>
    public static IEnumerable<string> For(long userNo, long country)
    {
        string stem = (country == PlayerService.FirstCountry ? "선원" : "Sailor") + userNo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (stem.Length > Nicknames.MaxLength) stem = stem[..Nicknames.MaxLength];
        yield return stem;
        for (int i = 2; i < 10; i++)
        {
            string more = stem + "-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return more.Length <= Nicknames.MaxLength ? more : stem[..(Nicknames.MaxLength - 2)] + "-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

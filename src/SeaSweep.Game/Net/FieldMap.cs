namespace SeaSweep.Game.Net;

/// <summary>The named text fields of one request, in the order they are added.</summary>
public sealed class FieldMap : List<KeyValuePair<string, string>>
{
    public void Add(string name, string value) => Add(new KeyValuePair<string, string>(name, value));
}

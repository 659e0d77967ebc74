namespace Kelvorn.Game.Backend.Client;

/// <summary>One request parameter, kept in the order the caller adds it.</summary>
public sealed class DBForm
{
    public string FieldName = "";
    public string FieldValue = "";

    public DBForm() { }

    public DBForm(string FieldName, string FieldValue)
    {
        this.FieldName = FieldName;
        this.FieldValue = FieldValue;
    }

    /// <summary>Integers travel as plain decimal text.</summary>
    public DBForm(string FieldName, int FieldValue) : this(FieldName, FieldValue.ToString(System.Globalization.CultureInfo.InvariantCulture)) { }
}

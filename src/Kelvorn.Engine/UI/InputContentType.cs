namespace Kelvorn.Engine.UI;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,

    /// <summary>Any printable character, shown as asterisks.</summary>
    Password,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
}

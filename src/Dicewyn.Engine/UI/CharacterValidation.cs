namespace Dicewyn.Engine.UI;

/// <summary>Which characters a text input accepts.</summary>
public enum CharacterValidation
{
    /// <summary>Any printable character.</summary>
    None,

    /// <summary>Digits, with a minus sign only in front.</summary>
    Integer,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,

    /// <summary>Characters of an e-mail address, with a single "@" and no two dots in a row.</summary>
    EmailAddress,
}

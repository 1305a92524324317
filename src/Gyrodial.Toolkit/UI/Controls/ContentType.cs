namespace Gyrodial.Toolkit;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum ContentType
{
    /// <summary>Any text.</summary>
    Standard,
    /// <summary>Digits with an optional leading minus sign.</summary>
    IntegerNumber,
    /// <summary>Digits, an optional leading minus sign and one decimal point.</summary>
    DecimalNumber,
    /// <summary>Digits only, shown masked.</summary>
    Pin,
    /// <summary>Letters, digits, one '@', the characters allowed in addresses, no two dots in a row.</summary>
    EmailAddress,
    /// <summary>Any text, shown masked; it cannot be copied or cut.</summary>
    Password,
}

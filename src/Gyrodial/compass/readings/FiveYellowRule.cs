namespace GyrodialApp;

/// <summary>
/// The disputed 替卦 case, when the period chart puts 5 in the sitting or facing palace:
/// A takes the 替星 of that mountain itself, B keeps 5, C takes the 替星 of the same-元龙
/// mountain in the palace of the period's number.
/// </summary>
public enum FiveYellowRule
{
    A = 0,
    B = 1,
    C = 2,
}

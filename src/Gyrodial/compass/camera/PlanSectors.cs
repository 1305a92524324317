namespace GyrodialApp;

/// <summary>Which sector lines run from the face centre across a floor plan.</summary>
public enum PlanSectors
{
    None,
    /// <summary>The eight trigram palaces, 45° each, their borders at 22.5° + 45°·k.</summary>
    Palaces8,
    /// <summary>The 24 mountains, 15° each, their borders at 7.5° + 15°·k.</summary>
    Mountains24,
}

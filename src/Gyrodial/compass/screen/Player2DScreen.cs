namespace GyrodialApp;

/// <summary>The compass screen of the flat scene.</summary>
public class Player2DScreen : PlayerScreen
{
}

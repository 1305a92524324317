namespace GyrodialApp;

/// <summary>The sources a <see cref="WebTextPanel"/> may take its text from, tried in this order.</summary>
[Flags]
public enum LoadTextMethod
{
    None = 0,
    /// <summary>A packaged text under "Texts/".</summary>
    RES = 1,
    /// <summary>A text in the writable folder (the downloaded agreement and policy, or "policy/").</summary>
    FILE = 2,
    /// <summary>The server's web-text page.</summary>
    WEB = 4,
}

using System.Net;

namespace Gyrodial.Server.Companion;

/// <summary>What a companion session listens on and where its reports go.</summary>
public sealed class CompanionOptions
{
    /// <summary>The interface to listen on; null: this machine's LAN address (<see cref="LanAddress.Find"/>).</summary>
    public IPAddress? Address { get; init; }

    /// <summary>The port; 0: the one used last time when it is free, else one the system picks.</summary>
    public int Port { get; init; }

    /// <summary>The folder holding the certificate and the remembered port (inside the server's data folder).</summary>
    public required string DataDir { get; init; }

    /// <summary>
    /// Takes one report message (UTF-8 text of at most <see cref="CompanionServer.MaxMessageBytes"/> bytes) on a
    /// server thread; false when it is not a valid report, which counts it as dropped.
    /// </summary>
    public required Func<ReadOnlyMemory<byte>, bool> Reports { get; init; }

    /// <summary>The page's texts: key (the Simplified Chinese text) to the text in the user's language.</summary>
    public Func<string, string> Translate { get; init; } = s => s;

    /// <summary>The page's language tag (the html lang attribute).</summary>
    public string Language { get; init; } = "zh-CN";

    /// <summary>The 24 mountains, from 子 at north clockwise, as the page shows them.</summary>
    public IReadOnlyList<string>? Mountains { get; init; }

    /// <summary>Lines worth telling the user's log (never a code, a token or a report).</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Wrong pairing codes taken before the code is replaced by a new one.</summary>
    public int WrongCodesBeforeNewCode { get; init; } = 10;
}

namespace Gyrodial.Server.Web;

/// <summary>Deletes what a family keeps of a user whose account has just been cancelled.</summary>
public delegate Task AccountCleanup(ServerContext server, long uid, CancellationToken ct);

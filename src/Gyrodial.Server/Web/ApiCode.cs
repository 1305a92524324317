namespace Gyrodial.Server.Web;

/// <summary>The "code" values of a reply; 200 is the only success.</summary>
public static class ApiCode
{
    public const int Ok = 200;
    /// <summary>The client already has the current version of what it asked for.</summary>
    public const int Unchanged = 304;
    public const int BadRequest = 400;
    public const int Unauthorized = 401;
    public const int BadSign = 403;
    /// <summary>Understood and refused: the demo account, a cancelled account, an unverified provider.</summary>
    public const int Forbidden = 403;
    public const int NotFound = 404;
    public const int MethodNotAllowed = 405;
    public const int TooLarge = 413;
    public const int UnsupportedMediaType = 415;
    public const int BadField = 422;
    public const int Locked = 423;
    public const int TooManyRequests = 429;
    public const int InternalError = 500;
    public const int NotBuilt = 501;
    public const int Unavailable = 503;
}

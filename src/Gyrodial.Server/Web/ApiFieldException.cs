namespace Gyrodial.Server.Web;

/// <summary>A request field is missing or of the wrong kind; the pipeline answers it as such.</summary>
public sealed class ApiFieldException : Exception
{
    public int Code { get; }

    public ApiFieldException(int code, string message) : base(message) => Code = code;

    public ApiFieldException() : this(ApiCode.BadField, Tips.BadField) { }

    public ApiFieldException(string message) : this(ApiCode.BadField, message) { }

    public ApiFieldException(string message, Exception inner) : base(message, inner) => Code = ApiCode.BadField;
}

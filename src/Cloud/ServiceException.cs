namespace Cloud;

/// <summary>A refusal the caller is told about: its HTTP status, its code and a human text.</summary>
public sealed class ServiceException(int status, string code, string detail) : Exception(detail)
{
    public int Status { get; } = status;

    public string Code { get; } = code;

    public static ServiceException NotFound(string detail) => new(StatusCodes.Status404NotFound, "NotFound", detail);

    public static ServiceException Forbidden(string detail) => new(StatusCodes.Status403Forbidden, "Forbidden", detail);

    public static ServiceException BadRequest(string detail) => new(StatusCodes.Status400BadRequest, "BadRequest", detail);

    public static ServiceException Unauthorized(string detail) => new(StatusCodes.Status401Unauthorized, "Unauthorized", detail);
}

/// <summary>The body of every answer that is not a success.</summary>
public sealed record ErrorBody(int Status, string Code, string Detail);

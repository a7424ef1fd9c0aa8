using Microsoft.AspNetCore.Http;

namespace Zelkor.Server.Http;

/// <summary>
/// Every REST answer is HTTP 200 with {"status", "result"}: the game reads the status from the body, and an
/// HTTP error would hide it. A refusal carries its reason in "result.error" and in "error".
/// </summary>
internal static class Answers
{
    public const string Unauthorized = "Your session has ended. Please try again.";

    public static IResult Ok(object result) => Results.Json(new { status = 200, result });

    public static IResult Refuse(int status, string error) => Results.Json(new { status, result = new { error }, error });

    public static IResult NoToken() => Refuse(401, Unauthorized);

    public static IResult BadInput(string error) => Refuse(400, error);

    public static IResult NotFound(string error) => Refuse(404, error);
}

using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zelkor.Server.Http;

namespace Zelkor.Server.Endpoints;

/// <summary>The open routes: server time, the connectivity probe and the remote configuration.</summary>
internal static class ServiceEndpoints
{
    /// <summary>The game parses the server time exactly in this form, invariant culture, UTC.</summary>
    public const string TimeFormat = "MM/dd/yyyy HH:mm:ss tt";
    public const string VersionControlsKey = "version_controls";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/time", (ServerContext s) =>
            Results.Text(s.Options.Time.GetUtcNow().UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture), "text/plain"));
        app.MapMethods("/probe", ["GET", "HEAD"], () => Results.Text("ok", "text/plain"));
        app.MapGet("/remote_config", RemoteConfig);
    }

    // A remote configuration value is a text; "version_controls" holds a JSON object written as text.
    private static IResult RemoteConfig(ServerContext s)
    {
        if (s.Content.Read("version_controls.json") is not JsonObject policy) return Answers.Refuse(503, "The configuration is not available right now.");
        return Answers.Ok(new Dictionary<string, string> { [VersionControlsKey] = policy.ToJsonString() });
    }
}

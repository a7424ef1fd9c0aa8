using System.Net.Http.Headers;
using System.Text;

namespace Zelkor.Engine.Web;

/// <summary>
/// The sections of a multipart/form-data POST, sent in the order added. Every field is sent as given:
/// callers that leave out blank fields do so before adding them.
/// </summary>
public sealed class MultipartForm
{
    private readonly List<Section> _sections = [];

    /// <summary>The number of sections.</summary>
    public int Count => _sections.Count;

    /// <summary>The field names in order (for logs and tests).</summary>
    public IEnumerable<string> Names => _sections.Select(s => s.Name);

    /// <summary>Adds a text field (UTF-8).</summary>
    public MultipartForm AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _sections.Add(new Section(name, Encoding.UTF8.GetBytes(value ?? ""), null, null));
        return this;
    }

    /// <summary>Adds a file section.</summary>
    public MultipartForm AddBinary(string name, byte[] bytes, string fileName = "file.dat", string contentType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        _sections.Add(new Section(name, bytes, string.IsNullOrEmpty(fileName) ? "file.dat" : fileName, contentType));
        return this;
    }

    internal MultipartFormDataContent ToContent()
    {
        var content = new MultipartFormDataContent();
        foreach (var s in _sections)
        {
            var part = new ByteArrayContent(s.Bytes);
            if (s.FileName is null)
            {
                part.Headers.ContentType = new MediaTypeHeaderValue("text/plain") { CharSet = "utf-8" };
                content.Add(part, s.Name);
            }
            else
            {
                part.Headers.ContentType = MediaTypeHeaderValue.TryParse(s.ContentType, out var type)
                    ? type
                    : new MediaTypeHeaderValue("application/octet-stream");
                content.Add(part, s.Name, s.FileName);
            }
        }
        return content;
    }

    private sealed record Section(string Name, byte[] Bytes, string? FileName, string? ContentType);
}

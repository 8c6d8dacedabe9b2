using System.Text.Json;

namespace Ironfield.Engine.Storage;

/// <summary>Turns a JSON error into "line L, column C ($.path): reason", positions counted from 1 as editors do.</summary>
internal static class JsonErrorText
{
    public static string Describe(JsonException e)
    {
        string at = e.Path is null or "$" ? "" : $" ({e.Path})";
        return $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}{at}: {WithoutPosition(e.Message)}";
    }

    // The serializer appends its own path and 0-based position to the message.
    static string WithoutPosition(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}

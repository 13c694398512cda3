namespace Kerbrunner.Package;

/// <summary>The texts the tool writes into the releases (Texts/ of this project, built in).</summary>
internal static class Texts
{
    public static string Read(string name)
    {
        using var stream = typeof(Texts).Assembly.GetManifestResourceStream(name)
            ?? throw new PackageException($"the tool was built without its text {name}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Replace("\r\n", "\n", StringComparison.Ordinal);
    }

    public static bool Exists(string name) => typeof(Texts).Assembly.GetManifestResourceInfo(name) is not null;

    /// <summary>The text with each {key} replaced by its value.</summary>
    public static string Fill(string text, IReadOnlyDictionary<string, string> values)
    {
        foreach (var (key, value) in values)
        {
            text = text.Replace("{" + key + "}", value, StringComparison.Ordinal);
        }

        return text;
    }
}

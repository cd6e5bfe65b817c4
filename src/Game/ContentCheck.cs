namespace Game;

/// <summary><c>--check-content</c>: loads every scene and template and lists every error.</summary>
public static class ContentCheck
{
    public static int Run()
    {
        var errors = new List<string>(GameContent.RegisterAssets());
        errors.AddRange(GameContent.Scenes().CheckAll());
        foreach (var e in errors) Console.Error.WriteLine(e);
        Console.WriteLine(errors.Count == 0 ? "Content is fine." : $"{errors.Count} content error(s).");
        return errors.Count == 0 ? 0 : 1;
    }
}

namespace Engine;

/// <summary>A scene or template file that cannot be loaded; the message names file, object and field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
    public ContentException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>Where in the content a value sits, for error messages.</summary>
internal readonly record struct ContentLocation(string File, string? ObjectPath, string? Component, string? Field)
{
    public ContentLocation WithComponent(string component) => this with { Component = component, Field = null };
    public ContentLocation WithField(string field) => this with { Field = field };
    /// <summary>A nested part of the current field: "stats.speed", "points[2]".</summary>
    public ContentLocation Sub(string part) => this with { Field = Field == null ? part : part.StartsWith('[') ? Field + part : Field + "." + part };

    public ContentException Error(string problem) => new(Format(problem));

    public string Format(string problem)
    {
        var s = new System.Text.StringBuilder(File);
        s.Append(": ");
        bool any = false;
        if (ObjectPath != null) { s.Append("object \"").Append(ObjectPath).Append('"'); any = true; }
        if (Component != null) { if (any) s.Append(", "); s.Append("component ").Append(Component); any = true; }
        if (Field != null) { if (any) s.Append(", "); s.Append("field \"").Append(Field).Append('"'); any = true; }
        if (any) s.Append(": ");
        s.Append(problem);
        return s.ToString();
    }
}

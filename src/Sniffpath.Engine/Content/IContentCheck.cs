namespace Sniffpath.Engine.Content;

/// <summary>
/// A component or data asset whose fields must agree with each other (a polygon's points, a range
/// whose minimum is below its maximum). The loader asks once all fields of the file are set, and
/// reports a problem as a load error at the place that set the component's fields.
/// </summary>
public interface IContentCheck
{
    /// <summary>Null when the fields make sense; otherwise what is wrong, in words a content author understands.</summary>
    string? CheckContent();
}

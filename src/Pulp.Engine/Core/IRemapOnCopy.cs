namespace Pulp.Engine.Core;

/// <summary>
/// A scene-field value that holds references to objects or components itself (a click binding, a list of bindings).
/// The copier asks it for a copy whose references point into the copied hierarchy where they can.
/// </summary>
public interface IRemapOnCopy
{
    object CopyRemapped(Func<object?, object?> remap);
}

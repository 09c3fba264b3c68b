using System.Reflection;
using System.Runtime.InteropServices;

namespace Pulp.Desktop.Window;

/// <summary>
/// Has the runtime make MonoGame's native call stubs on workers while the window opens. MonoGame calls SDL and GL
/// through delegates bound to native entry points, and the runtime makes (and compiles) the marshalling stub of each
/// delegate type at its first call: some 150 of them, nearly all first called on the main thread while the window,
/// its GL context and the first frames are made. The stub belongs to the delegate type, not to the entry point, so a
/// delegate of each type bound to a native function of our own that does nothing, called once, leaves the stub made.
/// </summary>
internal static unsafe class InteropWarmUp
{
    // In the order the main thread first calls them: SDL while the platform and window are made, GL after.
    private static readonly string[] Owners = ["Sdl", "MonoGame.OpenGL.GL"];

    /// <summary>Starts the warm-up on the thread pool; returns at once. Nothing here can fail the game: a type
    /// that can't be warmed is simply made at its first call, as before.</summary>
    public static void Start()
    {
        // Only where the caller clears the stack: a 32-bit callee that should clear it wouldn't, being a stand-in.
        if (!Environment.Is64BitProcess) return;
        foreach (var owner in Owners)
            ThreadPool.UnsafeQueueUserWorkItem(static name => Warm((string)name!), owner);
    }

    /// <summary>Warms one owner's delegate types (and those of its nested classes) on this thread.</summary>
    /// <returns>How many were called.</returns>
    internal static int Warm(string ownerName)
    {
        try
        {
            var owner = typeof(Microsoft.Xna.Framework.Game).Assembly.GetType(ownerName);
            if (owner == null) return 0;
            nint nothing = (nint)(delegate* unmanaged<void>)&Nothing;
            int warmed = WarmNested(owner, nothing);
            foreach (var inner in owner.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
                if (!typeof(Delegate).IsAssignableFrom(inner)) warmed += WarmNested(inner, nothing);
            return warmed;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a warm-up: the stubs are then made where they are first used.
            return 0;
        }
    }

    /// <summary>The owners warmed, for tests.</summary>
    internal static IReadOnlyList<string> OwnerNames => Owners;

    [UnmanagedCallersOnly]
    private static void Nothing()
    {
    }

    private static int WarmNested(Type owner, nint nothing)
    {
        int warmed = 0;
        foreach (var type in owner.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!typeof(MulticastDelegate).IsAssignableFrom(type) || type.IsGenericTypeDefinition) continue;
            if (type.GetCustomAttribute<UnmanagedFunctionPointerAttribute>() == null) continue;
            var invoke = type.GetMethod("Invoke");
            // The do-nothing function returns no value: a result read as a number or a flag is harmless, one read as
            // a string or an object would not be.
            if (invoke == null || !Harmless(invoke.ReturnType)) continue;
            // Reflection passes a missing argument as its type's default: zero, null or a null pointer.
            var args = new object?[invoke.GetParameters().Length];
            try
            {
                Marshal.GetDelegateForFunctionPointer(nothing, type).DynamicInvoke(args);
                warmed++;
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException or NotSupportedException or MarshalDirectiveException)
            {
                // This one is made at its first real call instead.
            }
        }
        return warmed;
    }

    private static bool Harmless(Type result) =>
        result == typeof(void) || result.IsPrimitive || result.IsEnum;
}

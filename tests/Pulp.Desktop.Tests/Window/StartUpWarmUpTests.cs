using System.Runtime.InteropServices;
using Pulp.Desktop.Window;

namespace Pulp.Desktop.Tests.Window;

public class StartUpWarmUpTests
{
    [Theory]
    [InlineData("Sdl", 60)]
    [InlineData("MonoGame.OpenGL.GL", 100)]
    public void MonoGame_native_call_types_are_found_and_called_against_the_stand_in(string owner, int atLeast)
    {
        // Should MonoGame rename or move these types, the warm-up would silently do nothing: this says so.
        Assert.Contains(owner, InteropWarmUp.OwnerNames);
        int warmed = InteropWarmUp.Warm(owner);
        Assert.True(warmed >= atLeast, $"{owner}: {warmed} delegate types warmed");
        // A second pass calls the same stubs again, harmlessly.
        Assert.Equal(warmed, InteropWarmUp.Warm(owner));
    }

    [Fact]
    public void Xlib_is_pointed_at_an_empty_compose_table_unless_one_is_named()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? before = Environment.GetEnvironmentVariable("XCOMPOSEFILE");
        ComposeTable.Skip();
        var value = Marshal.PtrToStringUTF8(getenv("XCOMPOSEFILE"));
        // The managed copy of the environment is the process's as it started; the C library's is what Xlib reads.
        Assert.Equal(string.IsNullOrEmpty(before) ? "/dev/null" : before, value);
    }

    [DllImport("libc")]
    private static extern nint getenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}

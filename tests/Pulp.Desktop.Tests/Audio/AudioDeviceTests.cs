using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Pulp.Desktop.Audio;
using Pulp.Engine.Audio;
using Pulp.Game.Content;

namespace Pulp.Desktop.Tests.Audio;

// MonoGame keeps its OpenAL context in static state that can't be torn down between tests,
// so everything that touches the device lives in this one class and shares one device.
public sealed class AudioDeviceTests : IClassFixture<AudioDeviceTests.Device>
{
    private readonly AudioDevice _device;

    public AudioDeviceTests(Device fixture) => _device = fixture.Value;

    [Fact]
    public void Silent_driver_gives_a_working_device()
    {
        Assert.True(_device.HasDevice);
        Assert.False(_device.Muted);
    }

    [Fact]
    public void Every_game_sound_plays_without_throwing()
    {
        foreach (AudioClip clip in GameSounds.All)
        {
            _device.Play(clip, 1f);
            _device.Play(clip, 0.5f);
        }
        Assert.False(_device.Muted);
    }

    [Fact]
    public void Replaying_a_clip_does_not_allocate()
    {
        AudioClip clip = GameSounds.Click;
        _device.Play(clip, 0.2f);

        // MonoGame recycles a voice once its sound has ended and FrameworkDispatcher.Update has run
        // (Game does that every frame). Until one is free it allocates a new voice, so poll until a
        // Play is served from the pool; a Play that allocates on its own never gets to zero.
        long allocated = -1;
        for (int attempt = 0; attempt < 100 && allocated != 0; attempt++)
        {
            Thread.Sleep(20);
            FrameworkDispatcher.Update();
            long before = GC.GetAllocatedBytesForCurrentThread();
            _device.Play(clip, 0.2f);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Device_made_on_one_thread_plays_from_another()
    {
        // The game may open audio from a loader thread and play from the game loop.
        AudioDevice? other = null;
        var opener = new Thread(() => other = AudioDevice.Create());
        opener.Start();
        opener.Join();
        Assert.NotNull(other);

        Exception? failure = null;
        var player = new Thread(() =>
        {
            try
            {
                other!.Play(GameSounds.Coin, 0.3f);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        player.Start();
        player.Join();

        Assert.Null(failure);
        Assert.False(other!.Muted);
        other.Dispose();
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Master_volume_is_clamped(float set, float expected)
    {
        var device = AudioDevice.Create();
        device.MasterVolume = set;
        Assert.Equal(expected, device.MasterVolume);
        // Out-of-range products must not reach MonoGame, which throws on volume > 1.
        device.Play(GameSounds.Click, 3f);
        Assert.False(device.Muted);
        device.Dispose();
    }

    [Fact]
    public void Muting_is_a_switch_on_a_real_device()
    {
        var device = AudioDevice.Create();
        device.Muted = true;
        device.Play(GameSounds.Coin, 1f);
        Assert.True(device.Muted);
        device.Muted = false;
        device.Play(GameSounds.Coin, 1f);
        Assert.False(device.Muted);
        device.Dispose();
        // A disposed device ignores Play instead of touching freed buffers.
        device.Play(GameSounds.Coin, 1f);
    }

    [Fact]
    public void Sounds_upload_one_a_call_until_all_are_then_a_silent_play_primes_the_device()
    {
        var device = AudioDevice.Create();
        int uploaded = 0;
        while (device.PreloadNext(GameSounds.All))
            Assert.True(++uploaded <= GameSounds.All.Count, "each sound is uploaded once");
        Assert.Equal(GameSounds.All.Count, uploaded);
        Assert.False(device.PreloadNext(GameSounds.All));
        device.Prime();
        Assert.False(device.Muted);

        // Muted for good, there is nothing to upload or prime.
        device.Dispose();
        Assert.False(device.PreloadNext(GameSounds.All));
        device.Prime();
    }

    public sealed class Device : IDisposable
    {
        public Device()
        {
            // OpenAL reads this natively, so Environment.SetEnvironmentVariable isn't enough.
            if (OperatingSystem.IsLinux())
                _ = setenv("ALSOFT_DRIVERS", "null", 1);
            Value = AudioDevice.Create();
        }

        public AudioDevice Value { get; }

        public void Dispose() => Value.Dispose();

        [DllImport("libc", SetLastError = true)]
        private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
    }
}

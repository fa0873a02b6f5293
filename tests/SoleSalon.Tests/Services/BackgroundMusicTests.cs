using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Services;

public class BackgroundMusicTests
{
    private static AudioSource Music() => Node.FindByName(SoundBuilder.NodeName)!.GetComponent<AudioSource>()!;

    [Fact]
    public void The_salon_music_plays_quietly_dips_under_a_tool_loop_and_comes_back_after_it()
    {
        using var s = new SalonScene().Load();
        s.Host.Run(2);
        var music = Music();
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Equal(BackgroundMusic.Volume, music.Volume);

        SoundManager._SoundManager.PlaySound("spray_loop");
        s.Host.Run(30);
        Assert.Equal(BackgroundMusic.DuckedVolume, music.Volume);
        Assert.True(music.IsPlaying, "the music stopped under the loop instead of dipping");

        // putting the tool away stops its loop: the music rises again, gently
        SoundManager._SoundManager.StopToolSound();
        s.Host.Run(30);
        Assert.InRange(music.Volume, BackgroundMusic.DuckedVolume + 0.01f, BackgroundMusic.Volume - 0.01f);
        s.Host.Run(60);
        Assert.Equal(BackgroundMusic.Volume, music.Volume);

        // the game's pause holds it where it is
        Time.TimeScale = 0f;
        try
        {
            s.Host.Run(3);
            Assert.True(music.IsPaused);
        }
        finally { Time.TimeScale = 1f; }
        s.Host.Run(3);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_sound_switch_silences_the_music_with_every_other_sound_from_the_first_frame()
    {
        using var s = new SalonScene(keys: ("Music", 0)).Load();
        s.Host.Run(2);
        var music = Music();
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, AudioListener.Volume);
        var device = Assert.IsType<NullAudioDevice>(Audio.Device);
        Assert.Equal(0f, device.MasterVolume);

        s.Tap("StartPanel/SetButton");
        s.Tap("SetPanel/MusicButton");
        Assert.Equal(1, GameProgress.Music);
        Assert.Equal(1f, device.MasterVolume);
        Assert.True(music.IsPlaying, "turning the sound on again did not find the music playing");
    }
}

namespace Spotters.Game.Data.Store;

/// <summary>The player's sound and music switches, saved with the player record.</summary>
public sealed class SettingSwitcher : GsonObject, IGsonRecord<SettingSwitcher>
{
    private static readonly GsonSchema<SettingSwitcher> s_schema = new GsonSchema<SettingSwitcher>()
        .Bool(nameof(SoundOn), r => r.SoundOn, (r, v) => r.SoundOn = v)
        .Bool(nameof(MusicOn), r => r.MusicOn, (r, v) => r.MusicOn = v);

    public SettingSwitcher()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    /// <summary>Raised by every write of <see cref="MusicOn"/> with the new value.</summary>
    public event Action<bool>? OnMusicChanged;

    /// <summary>Declared for the settings views; nothing raises it, so subscriptions are not kept.</summary>
    public event Action<bool>? OnNotificationChanged
    {
        add { }
        remove { }
    }

    public static GsonSchema<SettingSwitcher> GsonSchema => s_schema;

    public bool SoundOn
    {
        get => GetValueTypeProperty(nameof(SoundOn), true);
        set => SetProperty(nameof(SoundOn), value);
    }

    public bool MusicOn
    {
        get => GetValueTypeProperty(nameof(MusicOn), true);
        set
        {
            SetProperty(nameof(MusicOn), value);
            OnMusicChanged?.Invoke(value);
        }
    }
}

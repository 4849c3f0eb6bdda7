using System.Globalization;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Settings;

/// <summary>
/// The player's settings of one run, read once from the preference store and written back on
/// every change. A stored value that is unknown, of the wrong kind or out of bounds is dropped
/// with one line in the debug log and the default stands.
/// </summary>
public sealed partial class PlayerSettings
{
    private readonly World _world;
    private readonly Preferences _prefs;
    private readonly Dictionary<Setting, float> _ranges = new();
    private readonly Dictionary<Setting, bool> _switches = new();
    private readonly Dictionary<Setting, int> _choices = new();
    private readonly Dictionary<Setting, int?> _numbers = new();
    private bool _loading;

    private PlayerSettings(World world)
    {
        _world = world;
        _prefs = world.Preferences;
        Bindings = DrivingBindings.Of(world);
        Load();
        Bindings.Changed += StoreBindings;
        _applier = new SettingsApplier(world, this);
    }

    /// <summary>The world's settings, read from the preference store the first time they are asked for, and applied from then on.</summary>
    public static PlayerSettings Of(World world)
    {
        var s = world.TryService<PlayerSettings>();
        if (s == null)
        {
            s = new PlayerSettings(world);
            world.SetService(s);
            s._applier.Start();
        }
        return s;
    }

    private readonly SettingsApplier _applier;

    /// <summary>The keys and buttons of the driving actions (the "Keys" group).</summary>
    public DrivingBindings Bindings { get; }

    /// <summary>The settings screen is open: the panels under it leave the back key and the pause keys to it.</summary>
    public bool ScreenOpen { get; internal set; }

    /// <summary>Goes up by one at every change, so a host can look cheaply once a frame.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after a setting changed (null when several did: a reset, the bindings).</summary>
    public event Action<Setting?>? Changed;

    public float Get(RangeSetting s) => _ranges[s];
    public bool Get(SwitchSetting s) => _switches[s];
    public int Get(ChoiceSetting s) => _choices[s];
    public int? Get(NumberSetting s) => _numbers[s];

    public void Set(RangeSetting s, float value)
    {
        value = s.Snap(value);
        if (_ranges[s] == value) return;
        _ranges[s] = value;
        _prefs.SetFloat(s.Key, value);
        Raise(s);
    }

    /// <summary>Moves a number by whole steps, stopping at its bounds.</summary>
    public void Step(RangeSetting s, int steps) => Set(s, _ranges[s] + steps * s.Step);

    public void Set(SwitchSetting s, bool value)
    {
        if (_switches[s] == value) return;
        _switches[s] = value;
        _prefs.SetInt(s.Key, value ? 1 : 0);
        Raise(s);
    }

    public void Set(ChoiceSetting s, int index)
    {
        if (index < 0 || index >= s.Options.Count) throw new ArgumentOutOfRangeException(nameof(index), $"{s.Key} has {s.Options.Count} choices");
        if (_choices[s] == index) return;
        _choices[s] = index;
        _prefs.SetString(s.Key, s.Options[index].Value);
        Raise(s);
    }

    /// <summary>Remembers a number; one outside its bounds is clamped.</summary>
    public void Set(NumberSetting s, int value)
    {
        value = Math.Clamp(value, s.Min, s.Max);
        if (_numbers[s] == value) return;
        _numbers[s] = value;
        _prefs.SetInt(s.Key, value);
        Raise(s);
    }

    /// <summary>Puts every setting of a group back to its default and forgets what was stored for it.</summary>
    public void ResetGroup(SettingGroup group)
    {
        _loading = true;
        try
        {
            foreach (var s in GameSettings.All)
            {
                if (s.Group != group) continue;
                _prefs.DeleteKey(s.Key);
                SetDefault(s);
            }
            if (group == SettingGroup.Keys) Bindings.ResetToDefaults();
        }
        finally { _loading = false; }
        Raise(null);
    }

    /// <summary>The value as the settings screen shows it.</summary>
    public string Display(Setting s) => s switch
    {
        RangeSetting r => r.Format(_ranges[r]),
        SwitchSetting w => _switches[w] ? "On" : "Off",
        ChoiceSetting c => c.Options[_choices[c]].Label,
        NumberSetting n => _numbers[n]?.ToString(CultureInfo.InvariantCulture) ?? "",
        _ => "",
    };

    private void Raise(Setting? s)
    {
        if (_loading) return;
        Version++;
        Changed?.Invoke(s);
    }

    private void SetDefault(Setting s)
    {
        switch (s)
        {
            case RangeSetting r: _ranges[r] = r.Default; break;
            case SwitchSetting w: _switches[w] = w.Default; break;
            case ChoiceSetting c: _choices[c] = c.Default; break;
            case NumberSetting n: _numbers[n] = n.Default; break;
        }
    }

    private void Load()
    {
        _loading = true;
        try
        {
            foreach (var s in GameSettings.All)
            {
                SetDefault(s);
                if (s is BindingSetting || !_prefs.HasKey(s.Key)) continue;
                if (!Read(s, out var stored)) Reject(s, stored, DefaultText(s));
            }
            LoadBindings();
        }
        finally { _loading = false; }
    }

    // reads a stored value into the setting; false (and what was found) when it can't be used
    private bool Read(Setting s, out string found)
    {
        found = Describe(s.Key);
        switch (s)
        {
            case RangeSetting r:
            {
                float v = _prefs.GetFloat(r.Key, float.NaN);
                if (!r.Accepts(v)) return false;
                _ranges[r] = r.Snap(v);
                return true;
            }
            case SwitchSetting w:
            {
                int v = _prefs.GetInt(w.Key, int.MinValue);
                if (v is not (0 or 1)) return false;
                _switches[w] = v == 1;
                return true;
            }
            case ChoiceSetting c:
            {
                int i = c.IndexOf(_prefs.GetString(c.Key, "\0"));
                if (i < 0) return false;
                _choices[c] = i;
                return true;
            }
            case NumberSetting n:
            {
                int v = _prefs.GetInt(n.Key, int.MinValue);
                if (v == int.MinValue || !n.Accepts(v)) return false;
                _numbers[n] = v;
                return true;
            }
        }
        return false;
    }

    private void Reject(Setting s, string found, string fallback)
    {
        _world.Log.Write($"Setting {s.Key} = {found} can't be used; {fallback} instead");
        _prefs.DeleteKey(s.Key);
    }

    private string Describe(string key)
    {
        const float NoFloat = float.NaN;
        if (!float.IsNaN(_prefs.GetFloat(key, NoFloat))) return _prefs.GetFloat(key).ToString(CultureInfo.InvariantCulture);
        if (_prefs.GetInt(key, int.MinValue) != int.MinValue) return _prefs.GetInt(key).ToString(CultureInfo.InvariantCulture);
        return "\"" + _prefs.GetString(key, "") + "\"";
    }

    private string DefaultText(Setting s) => s switch
    {
        NumberSetting { Default: null } => "none",
        _ => "the default " + (s is RangeSetting r ? r.Default.ToString(CultureInfo.InvariantCulture) : Display(s)),
    };
}

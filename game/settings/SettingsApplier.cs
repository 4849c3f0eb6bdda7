using Zorvanta.Game.Level;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.UI;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Settings;

/// <summary>
/// Puts the player's settings into the components they steer: each one as it is enabled, and all
/// of them again whenever a setting changes, so a change shows at once. What the desktop host
/// does with the display settings it reads itself.
/// </summary>
internal sealed class SettingsApplier
{
    // the near chase view keeps the scene's proportions to the chase view
    private const float NearDistanceShare = 0.6f, NearHeightShare = 0.55f;

    private readonly World _world;
    private readonly PlayerSettings _settings;
    private readonly Dictionary<Material, ColourPalette.Look> _originals = new();

    public SettingsApplier(World world, PlayerSettings settings)
    {
        _world = world;
        _settings = settings;
    }

    public void Start()
    {
        _world.Lifecycle.ComponentEnabled += OnEnabled;
        _settings.Changed += _ => ApplyAll();
        ApplyAll();
    }

    private void OnEnabled(Component c)
    {
        switch (c)
        {
            case VehicleInput input: Apply(input); break;
            case VehicleCamera chase: Apply(chase); break;
            case CameraShake shake: Apply(shake); break;
            case SpeedEffects speed: Apply(speed); break;
            case MeshRenderer renderer: Apply(renderer, _settings.Get(GameSettings.ColourBlindPalette)); break;
        }
    }

    private void ApplyAll()
    {
        if (_world.TryService<UiSystem>() is { } ui) ui.InterfaceScale = _settings.Get(GameSettings.InterfaceScale);
        foreach (var c in _world.FindComponents<VehicleInput>()) Apply(c);
        // a switched-off chase camera (the menu's preview) leaves its camera alone
        foreach (var c in _world.FindComponents<VehicleCamera>()) if (c.IsActiveAndEnabled) Apply(c);
        foreach (var c in _world.FindComponents<CameraShake>()) Apply(c);
        foreach (var c in _world.FindComponents<SpeedEffects>()) Apply(c);
        bool palette = _settings.Get(GameSettings.ColourBlindPalette);
        foreach (var r in _world.FindComponents<MeshRenderer>(includeInactive: true)) Apply(r, palette);
    }

    private void Apply(VehicleInput input)
    {
        input.keyboardSteerSpeed = _settings.Get(GameSettings.SteerSpeed);
        input.keyboardReturnSpeed = _settings.Get(GameSettings.ReturnSpeed);
        input.gamepadDeadZone = _settings.Get(GameSettings.DeadZone);
        input.gamepadCurveExponent = GameSettings.CurveExponent(_settings.Get(GameSettings.ResponseCurve));
        input.tiltRange = GameSettings.TiltRange(_settings.Get(GameSettings.TiltSensitivity));
    }

    private void Apply(VehicleCamera chase)
    {
        float distance = _settings.Get(GameSettings.ChaseDistance), height = _settings.Get(GameSettings.ChaseHeight);
        chase.chaseDistance = distance;
        chase.chaseHeight = height;
        chase.nearDistance = distance * NearDistanceShare;
        chase.nearHeight = height * NearHeightShare;
        if (chase.GetComponent<Camera>() is { } lens) lens.fieldOfView = _settings.Get(GameSettings.FieldOfView);
    }

    private void Apply(CameraShake shake) =>
        shake.shakeEnabled = _settings.Get(GameSettings.CameraShake) && !_settings.Get(GameSettings.ReducedMotion);

    private void Apply(SpeedEffects speed)
    {
        speed.BaseFieldOfView = _settings.Get(GameSettings.FieldOfView);
        // a view that breathes with speed is motion too
        speed.widen = !_settings.Get(GameSettings.ReducedMotion);
    }

    private void Apply(MeshRenderer renderer, bool palette)
    {
        var materials = renderer.materials;
        for (int i = 0; i < materials.Length; i++)
        {
            var m = materials[i];
            if (m == null) continue;
            if (palette && ColourPalette.ColourBlind.TryGetValue(m.Name, out var look))
            {
                if (!_originals.ContainsKey(m)) _originals[m] = new ColourPalette.Look(m.Color, m.SecondColor, m.Texture);
                Paint(m, look);
            }
            else if (!palette && _originals.Remove(m, out var original))
            {
                Paint(m, original);
            }
        }
    }

    // shared materials change in place: every renderer and static batch drawing them follows
    private static void Paint(Material m, ColourPalette.Look look)
    {
        m.Color = look.Color.WithAlpha(m.Color.A);
        m.SecondColor = look.SecondColor;
        m.Texture = look.Texture;
    }
}

using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.UI;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The main camera over the sea: locked, it eases after the local ship every frame; free, the
/// movement axes pan it. Either way the ground point it looks at stays inside the current map.
/// </summary>
public sealed class KameraHareketi : Behaviour
{
    public enum CameraState { Locked = 0, Free = 1 }

    public const string PanSpeedPreference = "CameraPanSpeedMultiplier";
    public const string LockAction = "CameraLock";

    public CameraState _currentState = CameraState.Free;
    public Button? _lockButton;
    public Vector3 _offSet = new(0, 31, -12.21f);
    public float smoothSpeed = 0.125f;
    public float hareketHizi = 10;

    public Transform? _playerTransform;
    public float _minX, _maxX, _minZ, _maxZ;
    public bool _boundsActive;

    /// <summary>The stored pan multiplier, clamped so that a bad value can neither stop nor run away the pan.</summary>
    public static float PanSpeedMultiplier => Math.Clamp(Prefs.GetFloat(PanSpeedPreference, 1), 0.25f, 3f);

    /// <summary>The component on the main camera of the current world, if both exist.</summary>
    public static KameraHareketi? OnMainCamera => Camera.Main?.GetComponent<KameraHareketi>();

    protected override void Start()
    {
        _lockButton?.OnClick.AddListener(LockCamera);
    }

    public void LockCamera() => _currentState = CameraState.Locked;

    /// <summary>Frees the camera and puts it on the view ray through the point.</summary>
    public void MoveTo(Vector3 point)
    {
        _currentState = CameraState.Free;
        var forward = Transform.Forward;
        if (MathF.Abs(forward.Y) > 0.001f)
        {
            var k = -_offSet.Y / forward.Y;
            Transform.Position = ClampCameraPosition(point - forward * k);
        }
        else Transform.Position = ClampCameraPosition(point + _offSet);
    }

    protected override void Update()
    {
        ReadShipAndBounds();
        var typing = UIUtils.AnyInputActive;
        if (!typing && InputController()) _currentState = CameraState.Free;
        if (!typing && InputManager.GetKeyDown(LockAction)) _currentState = CameraState.Locked;
        if (_currentState == CameraState.Free) FreeController();
    }

    protected override void LateUpdate()
    {
        if (_currentState == CameraState.Locked) FollowPlayer();
    }

    void ReadShipAndBounds()
    {
        var player = Player.localPlayer;
        if (player == null) return;
        _playerTransform = player.Transform;
        var map = player.GetComponent<MapManager>()?.currentMap;
        if (map == null)
        {
            _boundsActive = false;
            return;
        }
        SetBounds(map.minX, map.maxX, map.minY, map.maxY);
    }

    /// <summary>Takes map limits in either order; a span of 1 or less turns clamping off.</summary>
    public void SetBounds(float x1, float x2, float z1, float z2)
    {
        float minX = MathF.Min(x1, x2), maxX = MathF.Max(x1, x2), minZ = MathF.Min(z1, z2), maxZ = MathF.Max(z1, z2);
        if (maxX - minX > 1 && maxZ - minZ > 1)
        {
            (_minX, _maxX, _minZ, _maxZ) = (minX, maxX, minZ, maxZ);
            _boundsActive = true;
        }
        else _boundsActive = false;
    }

    static bool InputController() =>
        !UIUtils.AnyInputActive && (InputState.Current.GetAxis(InputState.HorizontalAxis) != 0 || InputState.Current.GetAxis(InputState.VerticalAxis) != 0);

    void FreeController()
    {
        if (UIUtils.AnyInputActive) return;
        var input = InputState.Current;
        var h = input.GetAxis(InputState.HorizontalAxis);
        var v = input.GetAxis(InputState.VerticalAxis);
        var step = hareketHizi * PanSpeedMultiplier * GameTime.DeltaTime;
        Transform.Position = ClampCameraPosition(Transform.Position + new Vector3(h * step, 0, v * step));
    }

    // Per frame, not per second: the camera covers the same share of the way at any frame rate's step.
    void FollowPlayer()
    {
        if (_playerTransform == null || _playerTransform.SceneObject.IsDestroyed) return;
        var ship = _playerTransform.Position;
        var target = ClampCameraPosition(new Vector3(ship.X, ship.Y + _offSet.Y, ship.Z + _offSet.Z));
        var current = Transform.Position;
        Transform.Position = current + (target - current) * Math.Clamp(smoothSpeed, 0, 1);
    }

    /// <summary>Shifts the camera so that the ground point it looks at lies inside the bounds.</summary>
    public Vector3 ClampCameraPosition(Vector3 desired)
    {
        if (!_boundsActive) return desired;
        var forward = Transform.Forward;
        if (forward.Y < -0.001f)
        {
            var k = -desired.Y / forward.Y;
            var gx = desired.X + forward.X * k;
            var gz = desired.Z + forward.Z * k;
            return new Vector3(desired.X + (Math.Clamp(gx, _minX, _maxX) - gx), desired.Y, desired.Z + (Math.Clamp(gz, _minZ, _maxZ) - gz));
        }
        return new Vector3(Math.Clamp(desired.X, _minX, _maxX), desired.Y, Math.Clamp(desired.Z, _minZ, _maxZ));
    }
}

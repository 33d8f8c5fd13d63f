using System.Numerics;
using Engine;
using Engine.Rendering;

namespace GuidanceLine;

/// <summary>A first-person walker for trying out guidance lines by hand: WASD moves, Space jumps, the pointer's
/// horizontal and vertical movement turns and pitches the main camera. The game does not use it.</summary>
public sealed class Player : Component
{
    public float speed = 5f;
    public float gravity = -9.81f;
    public float jumpForce = 5f;
    public float mouseSensitivity = 2f;
    public float pitchLimit = 80f;
    /// <summary>Height of the ground under the walker (it has no collider of its own).</summary>
    public float groundHeight;
    private float verticalSpeed;
    private float pitch;
    private Vector2 lastPointer;
    private bool hasPointer;

    public override void Update()
    {
        var t = Transform;
        float x = (Input.GetKey(KeyCode.D) ? 1 : 0) - (Input.GetKey(KeyCode.A) ? 1 : 0);
        float z = (Input.GetKey(KeyCode.W) ? 1 : 0) - (Input.GetKey(KeyCode.S) ? 1 : 0);
        var move = (t.Right * x + t.Forward * z) * speed;
        bool grounded = t.Position.Y <= groundHeight + 0.0001f;
        if (grounded)
        {
            verticalSpeed = -0.5f;
            if (Input.GetKeyDown(KeyCode.Space)) verticalSpeed = jumpForce;
        }
        else verticalSpeed += gravity * Time.DeltaTime;
        var p = t.Position + (move + new Vector3(0, verticalSpeed, 0)) * Time.DeltaTime;
        if (p.Y < groundHeight) p.Y = groundHeight;
        t.Position = p;

        var pointer = Input.PointerPosition;
        var delta = hasPointer ? (pointer - lastPointer) * 0.1f : Vector2.Zero;
        lastPointer = pointer;
        hasPointer = true;
        t.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, delta.X * mouseSensitivity * MathUtil.Deg2Rad);
        pitch = Math.Clamp(pitch - delta.Y * mouseSensitivity, -pitchLimit, pitchLimit);
        if (Camera.Main is { } cam) cam.Transform.LocalRotation = MathUtil.FromEuler(pitch, 0, 0);
    }
}

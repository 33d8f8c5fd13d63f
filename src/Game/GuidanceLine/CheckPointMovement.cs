/*
 * Tethers a checkpoint to the place where it was first recorded. Awake records that start, Start
 * caches the neighbour's start and puts the checkpoint on the edge of its circle, and Update then
 * recomputes the midpoint and takes one step toward it. The moves share startingPosition and
 * midpoint, so both must be set before a move. Without a nextCheckPoint the checkpoint stays where
 * it is.
 */
using System.Numerics;
using Engine;

namespace GuidanceLine;

/// <summary>
/// Lets a guidance checkpoint drift slowly toward the midpoint between the player and the following checkpoint, never
/// further than <see cref="radius"/> (horizontally) from where it was placed; it returns there when switched off.
/// </summary>
public sealed class CheckPointMovement : Component
{
    public bool drawGizmos = true;
    public Transform? player;
    public Transform? nextCheckPoint;
    public Vector3 nextCheckPointStartPosition;
    public float moveSpeed = 1f;
    public float radius = 1f;
    public Vector3 startingPosition;
    public Vector3 midpoint;

    /// <summary>
    /// Set by the first recording, so that a later call, from Awake or from a neighbour, cannot
    /// take a drifted position for the start.
    /// </summary>
    private bool placed;

    // every checkpoint records where it stands before any of them reads its neighbour's start
    public override void Awake() => InitializeStartingPosition();

    public override void Start()
    {
        GetNextObjectStartingPosition();
        if (nextCheckPoint is null) return;
        UpdateMidpoint();
        MoveToMidpointDirectly();
    }

    public override void Update()
    {
        if (nextCheckPoint is null) return;
        UpdateMidpoint();
        MoveTowardsMidpoint();
    }

    public override void OnDisable() => Transform.Position = startingPosition;

    public void InitializeStartingPosition()
    {
        if (placed) return;
        startingPosition = Transform.Position;
        placed = true;
    }

    /// <summary>The following checkpoint's starting position; one without a <see cref="CheckPointMovement"/> counts where it stands.</summary>
    public void GetNextObjectStartingPosition()
    {
        if (nextCheckPoint is null) return;
        var next = nextCheckPoint.GameObject.GetComponent<CheckPointMovement>();
        // Recording the neighbour here makes the order of initialization irrelevant; its start is
        // read rather than its position, which drifts.
        if (next is not null) { next.InitializeStartingPosition(); nextCheckPointStartPosition = next.startingPosition; }
        else nextCheckPointStartPosition = nextCheckPoint.Position;
    }

    public void UpdateMidpoint()
    {
        if (player is null) return;
        // A player at X 10 and a neighbour's start at X 20 give 15.
        midpoint = (player.Position + nextCheckPointStartPosition) * 0.5f;
    }

    private Vector3 DirectionToMidpoint()
    {
        // Height counts in the length although the moves drop Y, so a midpoint far above or below
        // shortens the horizontal step.
        var d = midpoint - Transform.Position;
        float length = d.Length();
        return length <= 0.00001f ? Vector3.Zero : d / length;
    }

    public void MoveToMidpointDirectly() =>
        Transform.Position = ClampPositionWithinRadius(GetTargetPosition(DirectionToMidpoint(), 1f));

    public void MoveTowardsMidpoint()
    {
        var candidate = GetTargetPosition(DirectionToMidpoint(), moveSpeed * Time.DeltaTime);
        // The clamp is only for candidates outside the circle, since it would push an inner one
        // out to the edge.
        Transform.Position = Vector3.Distance(candidate, startingPosition) <= radius ? candidate : ClampPositionWithinRadius(candidate);
    }

    public Vector3 GetTargetPosition(Vector3 direction, float scale)
    {
        var p = Transform.Position;
        return new Vector3(p.X + direction.X * scale, p.Y, p.Z + direction.Z * scale);
    }

    /// <summary>
    /// Puts the target's direction at exactly radius from the start: with the start at the origin
    /// and radius 2, (3, 0, 4) gives (1.2, 0, 1.6). A target on the start itself gives the start.
    /// </summary>
    public Vector3 ClampPositionWithinRadius(Vector3 targetPosition)
    {
        var d = targetPosition - startingPosition;
        float length = d.Length();
        var unit = length <= 0.00001f ? Vector3.Zero : d / length;
        return new Vector3(startingPosition.X + unit.X * radius, startingPosition.Y, startingPosition.Z + unit.Z * radius);
    }

    public void CalculateAndSetMidpointPosition()
    {
        UpdateMidpoint();
        MoveToMidpointDirectly();
    }

    /// <summary>
    /// Replaces the recorded start whatever placed says, which also moves the circle's centre and
    /// the place OnDisable returns to.
    /// </summary>
    public void UpdateStartingPositionForEditor() => startingPosition = Transform.Position;

    public Vector3 GetStartPosition() => startingPosition;

    public void SetGizmos(bool value) => drawGizmos = value;

    public void SetPlayer(Transform value) => player = value;
}

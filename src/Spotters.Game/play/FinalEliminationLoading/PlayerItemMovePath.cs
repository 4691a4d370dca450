using System.Numerics;
using Spotters.Engine;

namespace Spotters.Game.Play.FinalEliminationLoading;

/// <summary>A path of marker objects for moving a card along; the points are taken once and kept.</summary>
public sealed class PlayerItemMovePath : Behaviour
{
    public Transform[] _movePathTrans = [];
    public float _moveDistance;

    private Vector3[]? _path;

    public Vector3[] Path => _path ??= [.. _movePathTrans.Select(t => t.position)];

    public float MoveDistance => _moveDistance;
}

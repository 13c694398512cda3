using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Game.Play.Guidance;

/// <summary>
/// The arrows on the road: a few flat arrows laid every <see cref="Spacing"/> metres along the
/// guidance's way, over the stretch ahead of the taxi, so that they follow the way it is led
/// (round a detour, by a pump) rather than a way drawn once. They show while one of the level's
/// route legs (<see cref="GameManager.arrowPrintsOnEachLevel"/>) is on, as the level switches them.
/// Each arrow keeps its place on the way until the taxi has passed it.
/// </summary>
public sealed class RouteArrows : Component
{
    private int _plans = -1;
    private int _first = -1;
    private bool _shown = true;

    public RouteGuidance? Guidance { get; set; }

    /// <summary>The arrows, lying flat with their tip toward +Z before they are turned.</summary>
    public SceneObject[] Arrows { get; set; } = [];

    public float Spacing { get; set; } = 9f;

    /// <summary>How far ahead of the taxi the arrows reach.</summary>
    public float Ahead { get; set; } = 240f;

    /// <summary>Height of the arrows above the road.</summary>
    public float Height { get; set; } = 0.08f;

    protected override void OnLateUpdate()
    {
        var guide = Guidance?.Guide;
        if (guide is not { HasRoute: true } || !LegShowing())
        {
            Hide();
            return;
        }

        // The first arrow still ahead of the taxi (a few metres under its nose count as passed).
        var first = Math.Max(0, (int)MathF.Ceiling((guide.Progress + 3f - (Spacing / 2f)) / Spacing));
        if (_shown && first == _first && guide.Plans == _plans)
        {
            return;
        }

        _shown = true;
        _first = first;
        _plans = guide.Plans;
        var end = MathF.Min(guide.Length, guide.Progress + Ahead);
        for (var i = 0; i < Arrows.Length; i++)
        {
            var arrow = Arrows[i];
            var s = (Spacing / 2f) + ((first + i) * Spacing);
            if (s > end)
            {
                arrow.SetActive(false);
                continue;
            }

            var at = guide.PointAt(s, out var direction);
            arrow.Transform.LocalPosition = GroundPlane.ToWorld(at, Height);
            arrow.Transform.LocalEulerAngles = new Vector3(90f, GroundPlane.HeadingDegrees(direction), 0f);
            arrow.SetActive(true);
        }
    }

    /// <summary>One of the current level's legs is on.</summary>
    private static bool LegShowing()
    {
        var level = PlayedLevel.Level;
        if (GameManager.Live is not { } game || level >= game.arrowPrintsOnEachLevel.Length
            || game.arrowPrintsOnEachLevel[level] is not { IsAlive: true, ActiveInHierarchy: true } legs)
        {
            return false;
        }

        for (var i = 0; i < legs.ChildCount; i++)
        {
            if (legs.GetChild(i).ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }

    private void Hide()
    {
        if (!_shown)
        {
            return;
        }

        _shown = false;
        foreach (var arrow in Arrows)
        {
            arrow.SetActive(false);
        }
    }
}

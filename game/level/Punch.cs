using System.Numerics;
using Haymaker.Engine;

/// <summary>The strike: aiming along a bent curve, the glove's flight out and back, what it hits.</summary>
public class Punch : Component
{
    public Vector3 startPos;
    public const float SLIDE_MAX = 0.4f;
    public float sliderWidth;
    public FistProcess process = FistProcess.Prepare;
    public Node? drawParents;
    public List<Node> tracks = new();
    public Node? controlPoint;
    public Node? targetPoint;
    public float targetBias = 1.8f;
    public List<Vector3> paths = new();
    public int pathsNumber = 13;
    public Node? handle;
    public bool canPunch = true;
    public float punchTime = 0.4f;
    public float distance;
    public FistType type = FistType.LeftHook;
    public float angle = -15f;
    public int layerMask;
    public int hitPoint;
    public float processTime = 1f;
    public float lineSegmentSize = 0.15f;
    public float lineWidth = 0.1f;
    public List<Node> m_points = new();
    public LinePoint[] linePoints = Array.Empty<LinePoint>();
    public Vector3[] linePositions = Array.Empty<Vector3>();
    public Vector3[] linePositionsOld = Array.Empty<Vector3>();
    public LineRenderer? line;
    public Vector3 lastFramePos;
    public Vector3 tempObi, tempVec, tempHnadle;
    public Collider[] colls = Array.Empty<Collider>();
    public Vector3 fistDir;
    public float angleX;

    public void FistEvent(int _type) { }
    public void JudgeFistType() { }
    public void CalAngle() { }
    public float GetTargetBias(float _angle) => targetBias * MathF.Sin(_angle * 0.11780973f);
    public void CalControlPoint() { }
    public void CreateCurvePath() { }
    public void DrawTrack() { }
    public void AdaptPostion() { }
    public void RecycleTracks() { }
    public void OnePunch() { }
    public void WayPointChange(int _index) { }
    public void HitAction() { }
    public void ReplanPath() { }
    public void BackPunch() { }
    public void PlayBackAnim() { }
    public void CreateHitEffect(bool _people) { }
    public void PlayBeHit() { }
    public void GetPoints() { }
    public void SetPointsToLine() { }
    public Vector3 GetFistDirection() => handle?.Forward ?? MathX.Forward;
}

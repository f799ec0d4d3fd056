/*
 * Carries one strike from aim to return as a state machine in process: Prepare, Click, Aim,
 * Release, Back, then Prepare again. FistEvent takes 0 for press, 1 for drag, 2 for lift and 3 for
 * launch, which is OnePunch. The outward tween calls OutwardStep to redraw the arm and sweep for
 * hits; a stopping hit or the end of the path leads to BackPunch, and ReturnEnd readies the rig.
 * These steps share paths, which CreateCurvePath fills, ReplanPath cuts and BackPunch reverses.
 * Aiming must precede OnePunch, since it sets distance and empties m_points.
 */
using System.Numerics;
using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Data;
using Haymaker.Game.Services;

namespace Haymaker.Game.Level;

/// <summary>The strike: aiming along a bent curve, the glove's flight out and back, what it hits.</summary>
public class Punch : Component
{
    public Vector3 startPos;
    public const float SLIDE_MAX = 0.4f;
    /// <summary>
    /// Drag length in pixels that gives the full angle: 0.4 of the screen width, so 432 on a screen
    /// 1080 pixels wide.
    /// </summary>
    public float sliderWidth;
    public FistProcess process = FistProcess.Prepare;
    public Node? drawParents;
    /// <summary>
    /// Dots of the aim curve now on show. DrawTrack takes an empty list as the sign to fetch new
    /// ones; otherwise it only moves those it has.
    /// </summary>
    public List<Node> tracks = new();
    public Node? controlPoint;
    public Node? targetPoint;
    public float targetBias = 1.8f;
    public List<Vector3> paths = new();
    public int pathsNumber = 13;
    public Node? handle;
    /// <summary>
    /// False from OnePunch until ReturnEnd, which keeps drags and lifts from starting a second
    /// strike while the glove is out.
    /// </summary>
    public bool canPunch = true;
    public float punchTime = 0.4f;
    /// <summary>
    /// Straight distance from handle to target point, measured on a drag only; OnePunch works with
    /// the last value.
    /// </summary>
    public float distance;
    public FistType type = FistType.LeftHook;
    public float angle = -15f;
    public int layerMask;
    public int hitPoint;
    /// <summary>
    /// Length of the return in seconds: Back_Time after a full flight, or the share of the path
    /// points reached after a hit.
    /// </summary>
    public float processTime = 1f;
    public float lineSegmentSize = 0.15f;
    public float lineWidth = 0.1f;
    /// <summary>
    /// Markers of the present strike in path order. OnePunch only appends to the list; DrawTrack
    /// empties it during the aim.
    /// </summary>
    public List<Node> m_points = new();
    public LinePoint[] linePoints = Array.Empty<LinePoint>();
    public Vector3[] linePositions = Array.Empty<Vector3>();
    /// <summary>
    /// Buffer of the smoothed line, while linePositions holds the raw arm points it is built from.
    /// Only the first linePositionCount entries are valid.
    /// </summary>
    public Vector3[] linePositionsOld = Array.Empty<Vector3>();
    public LineRenderer? line;
    /// <summary>
    /// Glove position at the last outward step; it gives the next sweep its direction and length.
    /// </summary>
    public Vector3 lastFramePos;
    public Vector3 tempObi, tempVec, tempHnadle;
    public Collider[] colls = Array.Empty<Collider>();
    public Vector3 fistDir;
    public float angleX;

    /// <summary>Height of the reference screen the press limit was drawn for.</summary>
    public const float REFERENCE_HEIGHT = 1920f;
    /// <summary>Presses above this many reference pixels from the bottom edge belong to the buttons.</summary>
    public const float PRESS_LIMIT = 1000f;
    /// <summary>Movement id of the outward flight.</summary>
    public const string MOVE_ID = "Punch";
    public const float SWEEP_RADIUS = 0.24f;
    public const float VIBRATE_TIME = 0.15f;
    public const int PREMADE_DOTS = 30;

    /// <summary>Heavy props (casks, flies, snowmen) met by this strike; the second one stops the glove.</summary>
    public int hitObjTimes;

    // Return clock and whether the return animation has been asked for.
    float t;
    bool hasPlay;

    // Counts of the arrays above that are in use (they only grow, so rebuilding the arm allocates nothing).
    int linePointCount;
    int linePositionCount;

    PathTween? flight;
    PathTween? back;
    readonly List<RaycastHit> hits = new(16);
    readonly List<LinePoint> lineScratch = new(32);
    Action<int>? onWaypoint;
    Action? onOutStep, onOutEnd, onBackStep, onBackEnd;

    static readonly string[] markerNames = MakeNames(64);
    // The two records this strike posts carry nothing but their type and are delivered at once, so
    // each strike posts the same ones (a new record brings six empty lists).
    readonly s_message onePunchMessage = new() { m_type = "OnePunch" };
    readonly s_message backMessage = new() { m_type = "PrepareBackFist" };
    // Way-point markers kept between strikes (hidden when not flying).
    readonly List<Node> markers = new(16);
    static readonly Action<bool> fistBackRight = _ => PlayerControl.Instance?.FistBack(true);
    static readonly Action<bool> fistBackLeft = _ => PlayerControl.Instance?.FistBack(false);
    static readonly Action<object> recycleEffect = fx => ObjectPool.Instance.Recycle((Node)fx, true, false);

    static string[] MakeNames(int n)
    {
        var names = new string[n];
        for (int i = 0; i < n; i++) names[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

    /// <summary>The current flight (out or back), for tools and tests.</summary>
    public PathTween? CurrentFlight => process == FistProcess.Back ? back : flight;

    /// <summary>Whether the glove is on its way home: it hits nothing more on this strike.</summary>
    public bool Returning => process == FistProcess.Back;

    protected override void Start()
    {
        line = GetComponent<LineRenderer>();
        var scene = Node.Scene!;
        controlPoint = scene.Find("ControlPoint");
        drawParents = scene.Find("Draws");
        // drawParents has to be found first, as the dots are made under it. Thirty dots cover the
        // default 13 path points twice over.
        ObjectPool.Instance.PoolInit(ConstManager.TRACK, PREMADE_DOTS, drawParents, true);
        // The bursts of a strike's knocks are made now, hidden, so the first ones mid-flight only
        // take a copy from the pool (a new copy is a whole prefab on the heap).
        PremakeEffect(ConstManager.EFFECT_BOMB, PREMADE_PEOPLE_BURSTS);
        PremakeEffect(ConstManager.EFFECT_BOMBO, PREMADE_OTHER_BURSTS);
        TargetDefine.PremakeEmojis(GameControl.Instance.effectParents);
        sliderWidth = Screen.Width * SLIDE_MAX;
        // These are the layers OnSweepHit has cases for; a new kind of hit needs its layer in both
        // places.
        layerMask = Layers.GetMask("Obstacle", "People", "Animal", "RewardProp", "SceneObj");
        // The arm's points and its smoothed line have room for a long flight from the start, so
        // the first strike's arm stretching out grows nothing mid-flight.
        if (linePoints.Length < ARM_POINTS) linePoints = new LinePoint[ARM_POINTS];
        if (linePositions.Length < ARM_POINTS) linePositions = new Vector3[ARM_POINTS];
        if (linePositionsOld.Length < ARM_LINE) linePositionsOld = new Vector3[ARM_LINE];
        line?.Reserve(ARM_LINE);
        if (line != null) line.Enabled = false;
    }

    const int ARM_POINTS = 64, ARM_LINE = 512;

    // One person stops the glove; props it goes through and the end of the flight each burst, and
    // every burst lives two seconds.
    const int PREMADE_PEOPLE_BURSTS = 1;
    const int PREMADE_OTHER_BURSTS = 3;

    static void PremakeEffect(string path, int count)
    {
        var pool = ObjectPool.Instance;
        if (pool.pools.ContainsKey(path)) return; // made for an earlier rig, still there
        pool.PoolInit(path, count, GameControl.Instance.effectParents, true);
    }

    /// <summary>Highest press that may start an aim, in pixels from the bottom edge of a screen this high.</summary>
    public static float PressLimit(int screenHeight) => PRESS_LIMIT * screenHeight / REFERENCE_HEIGHT;

    // ---------------------------------------------------------------- phases

    public void FistEvent(int _type)
    {
        if (GameControl.Instance.gameState == GameState.Pause)
        {
            // A wind-up caught by the pause does not launch later: the rig goes back to aiming, with
            // its strike unspent, and stands ready for the next one.
            bool windingUp = process == FistProcess.Release;
            RecycleTracks();
            // A glove already on its way back is left alone, because ReturnEnd puts it into
            // Prepare itself.
            if (process != FistProcess.Back) process = FistProcess.Prepare;
            if (windingUp) PlayerControl.Instance?.PlayAnim(FistAnimtor.Idle);
            return;
        }
        switch (_type)
        {
            case 0:
            {
                // A new press always starts a new aim: an aim the last finger left behind (a tap that
                // never dragged, a press and release in one frame) is dropped.
                if (process == FistProcess.Click || process == FistProcess.Aim)
                {
                    RecycleTracks();
                    process = FistProcess.Prepare;
                }
                var p = Input.PointerPosition;
                // The limit was drawn on a 1920-pixel-high screen: scale it, so the top buttons never aim in a smaller window.
                if (p.Y > PressLimit(Screen.Height) || process != FistProcess.Prepare) return;
                // Reached only from Prepare, so a press during wind-up, flight or return changes
                // nothing. In a window 960 pixels high the press must also lie at or below 500.
                process = FistProcess.Click;
                startPos = new Vector3(p.X, p.Y, 0f);
                break;
            }
            case 1:
                if (!canPunch || (process != FistProcess.Click && process != FistProcess.Aim)) return;
                process = FistProcess.Aim;
                // The window can be resized while aiming.
                sliderWidth = Screen.Width * SLIDE_MAX;
                // The order matters: the hook side feeds the offset in CalAngle, CalAngle moves
                // targetPoint, distance is then measured to it, and CalControlPoint and DrawTrack
                // build on both.
                JudgeFistType();
                CalAngle();
                if (handle != null && targetPoint != null) distance = Vector3.Distance(handle.Position, targetPoint.Position);
                CalControlPoint();
                DrawTrack();
                break;
            case 2:
                // Lifted before any drag was seen: nothing was aimed, so nothing is struck.
                if (process == FistProcess.Click) process = FistProcess.Prepare;
                if (!canPunch || process != FistProcess.Aim) return;
                // The glove does not launch here: the ready animation plays, and OnePunch runs
                // when event 3 comes.
                process = FistProcess.Release;
                RecycleTracks();
                PlayerControl.Instance?.PlayAnim(type == FistType.RightHook ? FistAnimtor.RightReady : FistAnimtor.LeftReady);
                break;
            case 3:
                OnePunch();
                break;
            default:
                Log.Error("只有4种状态");
                break;
        }
    }

    // ---------------------------------------------------------------- aiming

    public void JudgeFistType()
    {
        type = Input.PointerPosition.X - startPos.X >= 0 ? FistType.RightHook : FistType.LeftHook;
        PlayerControl.Instance?.ChangePos(type);
    }

    public void CalAngle()
    {
        float w = sliderWidth > 0 ? sliderWidth : 1f;
        // The drag's signed share of sliderWidth scales MAX_ANGLE: at a width of 432, dragging 108
        // pixels left gives minus a quarter of it. Drags longer than the width are clamped.
        angle = Math.Clamp((Input.PointerPosition.X - startPos.X) / w * ConstManager.MAX_ANGLE, -ConstManager.MAX_ANGLE, ConstManager.MAX_ANGLE);
        if (targetPoint == null || handle == null) return;
        var g = targetPoint.Position;
        // The 0.3 pulls against the side of the hook. A right hook at 5 degrees has a bias near
        // 1.0 with targetBias 1.8, so the target lands about 0.7 from the handle in X.
        g.X = handle.Position.X + GetTargetBias(angle) + (type == FistType.LeftHook ? 0.3f : -0.3f);
        targetPoint.Position = g;
    }

    /// <summary>
    /// The product is taken as radians: 5 gives the sine of 0.589, about 0.556, and with targetBias
    /// 1.8 an offset near 1.0. The offset peaks around 13.3 degrees and shrinks again beyond that.
    /// </summary>
    public float GetTargetBias(float _angle) => targetBias * MathF.Sin(_angle * 0.11780973f);

    public void CalControlPoint()
    {
        if (handle == null || controlPoint == null || targetPoint == null)
        {
            Log.Error("缺少相关曲线点");
            return;
        }
        var h = handle.Position;
        var g = targetPoint.Position;
        float y = (h.Y + g.Y) / 2f;
        // A straight aim leans to neither side, so the control point sits halfway along Z at the
        // handle's X.
        if (angle == 0f)
        {
            controlPoint.Position = new Vector3(h.X, y, (h.Z + g.Z) / 2f);
            angleX = 90f;
            return;
        }
        // The control point is the tip of an isosceles triangle standing on the line from handle
        // to target, with angle at its base; l is the length of its equal sides. Distance 10 and
        // angle 30 give 5 / 0.866 = 5.77.
        float l = MathF.Abs(distance * 0.5f / MathF.Cos(angle * MathX.Deg2Rad));
        float beta = AngleBetween(new Vector3(0f, 0f, h.Z - g.Z), h - g);
        // Taking the aim angle and the line's lean from the Z axis (beta) off 90 leaves the
        // direction measured from the X axis. With angle 30 and no lean that is 60, so the point
        // lies 2.89 to the side and 5 further in Z.
        angleX = 90f - MathF.Abs(angle) - MathF.Abs(beta);
        float c = l * MathF.Cos(angleX * MathX.Deg2Rad);
        float x = angle > 0 ? h.X + c : h.X - c;
        controlPoint.Position = new Vector3(x, y, h.Z + l * MathF.Sin(angleX * MathX.Deg2Rad));
    }

    /// <summary>Angle in degrees (0 to 180) between two vectors; 0 when either has no length.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        // A vector without length has no direction and would divide by zero. The clamp below keeps
        // rounding from pushing the cosine past 1, where Acos gives NaN.
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * MathX.Rad2Deg;
    }

    public void CreateCurvePath()
    {
        paths.Clear();
        if (handle == null || controlPoint == null || targetPoint == null) return;
        var h = handle.Position;
        var c = controlPoint.Position;
        var g = targetPoint.Position;
        int n = pathsNumber;
        for (int i = 0; i < n; i++)
        {
            // Parameter of a quadratic Bezier curve, 0 at the handle and 1 at the target. With 13
            // points, point 6 has s = 0.5 and weighs handle, control point and target by 0.25, 0.5
            // and 0.25.
            float s = n > 1 ? i / (float)(n - 1) : 0f;
            float u = 1f - s;
            paths.Add(u * u * h + 2f * u * s * c + s * s * g);
        }
    }

    public void DrawTrack()
    {
        m_points.Clear();
        CreateCurvePath();
        if (tracks.Count == 0 && pathsNumber > 0)
        {
            var pool = ObjectPool.Instance;
            for (int i = 0; i < pathsNumber; i++)
            {
                var dot = pool.Create(ConstManager.TRACK, drawParents);
                if (dot != null) tracks.Add(dot);
            }
        }
        AdaptPostion();
    }

    public void AdaptPostion()
    {
        // Dots and points are paired by index, so the counts must match. A dot the pool could not
        // supply, or a pathsNumber changed during the aim, ends here with nothing moved.
        if (paths.Count != tracks.Count || pathsNumber == 0)
        {
            Log.Error("错误变量：paths或tracks");
            return;
        }
        for (int i = 0; i < tracks.Count; i++) tracks[i].Position = paths[i];
    }

    public void RecycleTracks()
    {
        if (tracks.Count == 0) return;
        var pool = ObjectPool.Instance;
        for (int i = 0; i < tracks.Count; i++) pool.Recycle(tracks[i], true, false);
        tracks.Clear();
    }

    // ---------------------------------------------------------------- the flight out

    public void OnePunch()
    {
        hitObjTimes = 0;
        if (handle == null) return;
        // The first sweep measures its travel from here; a position left over from the last strike
        // would give it a wrong direction and length.
        lastFramePos = handle.Position;
        handle.LocalRotation = Quaternion.Identity;
        if (line != null) line.Enabled = true;
        MessageCenter.Instance.add_message(onePunchMessage);
        canPunch = false;
        PlayerControl.Instance?.FistOut(type == FistType.RightHook);
        // Worked out again from where the handle is now, since the aim's curve began where it was
        // at the last drag.
        CalControlPoint();
        CreateCurvePath();

        for (int i = 0; i < paths.Count; i++)
        {
            // The markers of the last strike are hidden, not destroyed: reuse them in the same order.
            Node marker;
            // A marker that was destroyed or moved under another node is replaced in its own slot,
            // so the list stays in path order.
            if (i < markers.Count && !markers[i].IsDestroyed && markers[i].Parent == Node) marker = markers[i];
            else
            {
                marker = new Node(i < markerNames.Length ? markerNames[i] : i.ToString(), Node);
                marker.AddComponent<LinePoint>();
                if (i < markers.Count) markers[i] = marker;
                else markers.Add(marker);
            }
            // Placed now but hidden: OutwardStep shows a marker once the glove has passed it, so
            // the arm grows behind the glove.
            marker.Position = paths[i];
            m_points.Add(marker);
            marker.SetActive(false);
        }

        onWaypoint ??= WayPointChange;
        onOutStep ??= OutwardStep;
        onOutEnd ??= OutwardEnd;
        flight = handle.PathTo(paths, punchTime, flight)
            .SetEase(EaseType.InQuad)
            .SetUpdate(UpdateClock.Physics, ignoreTimeScale: true)
            .SetId(MOVE_ID)
            .OnWaypointChange(onWaypoint)
            .OnUpdate(onOutStep)
            .OnComplete(onOutEnd);
    }

    /// <summary>
    /// Serves both flights, turning the glove toward the next way point and, outside Release, half
    /// round after that. The last point has no next one, so the rotation stays as it was.
    /// </summary>
    public void WayPointChange(int _index)
    {
        if (handle == null) return;
        if (process == FistProcess.Release)
        {
            if (_index < paths.Count - 1) LookAtPoint(paths[_index + 1]);
        }
        else if (_index < paths.Count - 1)
        {
            LookAtPoint(paths[_index + 1]);
            // Pulled back, it keeps facing away from the player.
            var e = handle.LocalEulerAngles;
            e.Y += 180f;
            handle.LocalEulerAngles = e;
            fistDir = handle.LocalEulerAngles;
        }
    }

    void LookAtPoint(Vector3 p)
    {
        if (Vector3.DistanceSquared(p, handle!.Position) > 1e-10f) handle.LookAt(p);
    }

    void OutwardStep()
    {
        if (process == FistProcess.Back || handle == null) return;
        var pos = handle.Position;
        for (int i = 0; i < m_points.Count; i++)
        {
            var m = m_points[i];
            if (m.IsDestroyed) continue;
            // Passing is judged by Z alone, so this relies on strikes running toward larger Z.
            bool passed = m.Position.Z <= pos.Z;
            if (m.ActiveSelf != passed) m.SetActive(passed);
        }
        // Comes after the markers are switched and before the arm is gathered: GetPoints reads the
        // hierarchy, so it has to find this step's markers there and the glove behind them.
        KeepHandleLast();
        GetPoints();
        SetPointsToLine();

        var way = pos - lastFramePos;
        // The sphere starts at the present position and reaches as far ahead as the last step
        // moved: after a step from Z 1.0 to 1.2 it sweeps on to 1.4, plus its radius.
        int n = Physics.SphereCastNonAlloc(pos, SWEEP_RADIUS, way, way.Length(), layerMask, hits);
        lastFramePos = pos;
        for (int i = 0; i < n && i < hits.Count; i++)
        {
            // An earlier hit of this same sweep may have turned the glove back; the remaining ones
            // then no longer count.
            if (process == FistProcess.Back) break;
            OnSweepHit(hits[i]);
        }
    }

    void KeepHandleLast()
    {
        // A marker made later joins the end of the children, so the handle is moved behind it to
        // stay the arm's last point. The test skips the reordering when it is already last.
        var parent = handle!.Parent;
        if (parent != null && parent.GetChild(parent.ChildCount - 1) != handle) handle.SetAsLastSibling();
    }

    /// <summary>
    /// The layer decides whether the glove stops: Obstacle, a found person and a found animal lead
    /// to HitAction, RewardProp does not, and SceneObj leaves it to OnPropHit.
    /// </summary>
    void OnSweepHit(in RaycastHit hit)
    {
        var obj = hit.Node;
        switch (Layers.LayerToName(hit.Collider.Layer))
        {
            case "Obstacle":
                GetPhoneInfoManager.Vibration(VIBRATE_TIME);
                PlayBeHit();
                CreateHitEffect(false);
                HitAction();
                if (obj.CompareTag("Tree")) obj.GetComponent<IPunchTree>()?.OnHitTree();
                break;
            case "RewardProp":
            {
                var reward = obj.GetComponent<IPunchReward>();
                if (reward == null)
                {
                    Log.Info("未找到此对象");
                    break;
                }
                GetPhoneInfoManager.Vibration(VIBRATE_TIME);
                reward.OnHit();
                break;
            }
            case "People":
            {
                var target = obj.GetComponentInParent<TargetDefine>();
                if (target == null)
                {
                    Log.Info("未找到此对象");
                    break;
                }
                CreateHitEffect(true);
                GetPhoneInfoManager.Vibration(VIBRATE_TIME);
                PlayBeHit();
                target.HitByPlayer();
                HitAction();
                break;
            }
            case "Animal":
            {
                var animal = obj.GetComponentInParent<AnimalBase>();
                if (animal == null)
                {
                    Log.Info("未找到此对象");
                    break;
                }
                Log.Info("击中动物");
                CreateHitEffect(false);
                GetPhoneInfoManager.Vibration(VIBRATE_TIME);
                PlayBeHit();
                animal.HitByPlayer();
                HitAction();
                break;
            }
            case "SceneObj":
            {
                var prop = obj.GetComponentInParent<IPunchSceneObject>();
                if (prop == null)
                {
                    Log.Info("未找到此对象或对象已损坏");
                    break;
                }
                // Spent props are passed over, so a cask swept in several steps running adds only
                // one to hitObjTimes.
                if (prop.hasDestory) break;
                GetPhoneInfoManager.Vibration(VIBRATE_TIME);
                CreateHitEffect(false);
                prop.HitByPlayer();
                OnPropHit(prop.objectType);
                break;
            }
        }
    }

    void OnPropHit(SceneObjectType kind)
    {
        switch (kind)
        {
            case SceneObjectType.Cask:
            case SceneObjectType.Fly:
            case SceneObjectType.Snowman:
                PlayBeHit();
                hitObjTimes++;
                // The first heavy prop is smashed through; the second stops the glove.
                if (hitObjTimes == 2) HitAction();
                break;
            case SceneObjectType.Bottle:
            case SceneObjectType.Broken:
            case SceneObjectType.Balloon:
                PlayBeHit();
                break;
            case SceneObjectType.Car:
                SoundManager.instance?.PlayMulty("BrokenGlass", 1f);
                HitAction();
                break;
            case SceneObjectType.TargetGoal:
            case SceneObjectType.Pig:
                PlayBeHit();
                // There is no HitAction here: the glove flies on through a goal or pig with only
                // the flag set.
                GameControl.Instance.gameData.Bingo = true;
                break;
            case SceneObjectType.Button:
                break;
            default:
                PlayBeHit();
                HitAction();
                break;
        }
    }

    void OutwardEnd()
    {
        if (process == FistProcess.Back) return;
        GetPhoneInfoManager.Vibration(VIBRATE_TIME);
        CreateHitEffect(false);
        processTime = ConstManager.Back_Time;
        BackPunch();
    }

    public void HitAction()
    {
        // BackPunch reverses paths, so a second call in the same strike would turn the way home
        // round again.
        if (process == FistProcess.Back) return;
        // Has to come before BackPunch, which sends the glove back along the shortened path for
        // the processTime worked out here.
        ReplanPath();
        flight?.Kill(false);
        BackPunch();
    }

    public void ReplanPath()
    {
        hitPoint = 0;
        int n = paths.Count;
        if (handle == null || n == 0) return;
        var glove = handle.Position;
        // Keeps the last point that is nearer to the glove than the one before it. With the glove
        // close to point 6 of 13, distances fall up to 6 and then rise, so hitPoint is 6.
        for (int i = 1; i < n; i++)
            if (Vector3.Distance(paths[i - 1], glove) > Vector3.Distance(paths[i], glove)) hitPoint = i;
        // In that example the return lasts 6 / 13, about 0.46 s, and points 0 to 6 remain, so a
        // strike stopped early comes home sooner.
        processTime = hitPoint / (float)n;
        for (int i = n - 1; i > hitPoint; i--) paths.RemoveAt(i);
    }

    // ---------------------------------------------------------------- the return

    public void BackPunch()
    {
        t = 0f;
        hasPlay = false;
        MessageCenter.Instance.add_message(backMessage);
        process = FistProcess.Back;
        // The list now leads from the far end to the start of the strike, the order in which
        // PathTo and WayPointChange use it.
        paths.Reverse();
        PlayerControl.Instance?.EnablePhysics(false);
        if (handle == null) return;
        onWaypoint ??= WayPointChange;
        onBackStep ??= ReturnStep;
        onBackEnd ??= ReturnEnd;
        back = handle.PathTo(paths, processTime, back)
            .SetEase(EaseType.OutQuint)
            .SetUpdate(UpdateClock.Physics)
            .OnWaypointChange(onWaypoint)
            .OnUpdate(onBackStep)
            .OnComplete(onBackEnd);
    }

    void ReturnStep()
    {
        if (handle == null) return;
        var pos = handle.Position;
        for (int i = 0; i < m_points.Count; i++)
        {
            var m = m_points[i];
            if (m.IsDestroyed || !m.ActiveSelf) continue;
            var mp = m.Position;
            // A marker goes out when the glove is within 0.5 of it or no longer beyond it in Z, so
            // the arm shortens as the glove comes home.
            if (Vector3.Distance(pos, mp) < 0.5f || pos.Z <= mp.Z) m.SetActive(false);
        }
        KeepHandleLast();
        GetPoints();
        SetPointsToLine();

        t += Time.FixedDeltaTime;
        // Asked for once, past 60% of the return: with a processTime of 0.46 that is after about
        // 0.28 s.
        if (!hasPlay && t > 0.6f * processTime) StartBackAnim();
    }

    void StartBackAnim()
    {
        hasPlay = true;
        PlayBackAnim();
        bool right = type == FistType.RightHook;
        // FistBack runs on its own timer, one second after the animation is asked for, and does
        // not wait for ReturnEnd.
        DelayedTask.Fire(1f, right ? fistBackRight : fistBackLeft);
    }

    void ReturnEnd()
    {
        if (line != null) line.Enabled = false;
        if (handle != null) lastFramePos = handle.Position;
        // The next strike needs both: Prepare lets a press in, and canPunch lets the drag and the
        // lift through.
        process = FistProcess.Prepare;
        canPunch = true;
        for (int i = 0; i < m_points.Count; i++)
            if (!m_points[i].IsDestroyed) m_points[i].SetActive(false);
    }

    public void PlayBackAnim() =>
        PlayerControl.Instance?.PlayAnim(type == FistType.RightHook ? FistAnimtor.RightBack : FistAnimtor.LeftBack);

    // ---------------------------------------------------------------- effects

    public void CreateHitEffect(bool _people)
    {
        if (handle == null) return;
        var parent = GameControl.Instance.effectParents;
        var fx = ObjectPool.Instance.Create(_people ? ConstManager.EFFECT_BOMB : ConstManager.EFFECT_BOMBO, parent);
        if (fx == null) return;
        fx.Position = handle.Position;
        DelayedTask.Fire(2f, fx, recycleEffect);
    }

    public void PlayBeHit() =>
        SoundManager.instance?.PlayMulty(beHitSounds[(Scene?.Random ?? RandomSource.Shared).NextInt(1, 5)], 1f);

    // The four impact sounds by number (index 0 unused), so an impact builds no name.
    static readonly string[] beHitSounds = { ConstManager.Sound_BeHit + 0, ConstManager.Sound_BeHit + 1,
        ConstManager.Sound_BeHit + 2, ConstManager.Sound_BeHit + 3, ConstManager.Sound_BeHit + 4 };

    // ---------------------------------------------------------------- the arm

    public void GetPoints()
    {
        lineScratch.Clear();
        Node.GetComponentsInChildren(lineScratch);
        int n = lineScratch.Count;
        // Grows to at least double, so 70 points against room for 64 give 128, and linePositions
        // takes that size when it is too short. Nothing is copied over, because the loop below
        // refills both.
        if (linePoints.Length < n) linePoints = new LinePoint[Math.Max(n, linePoints.Length * 2)];
        if (linePositions.Length < n) linePositions = new Vector3[linePoints.Length];
        for (int i = 0; i < n; i++)
        {
            linePoints[i] = lineScratch[i];
            linePositions[i] = lineScratch[i].Node.Position;
        }
        // Drops references to points no longer in the arm, so the array does not keep them alive.
        for (int i = n; i < linePoints.Length; i++) linePoints[i] = null!;
        linePointCount = n;
        lineScratch.Clear();
    }

    public void SetPointsToLine()
    {
        int n = linePointCount;
        linePositionCount = 0;
        float seg = lineSegmentSize > 1e-4f ? lineSegmentSize : 1e-4f;
        for (int i = 0; i < n; i++)
        {
            var p = linePositions[i];
            PushLinePosition(p);
            if (i == n - 1) break;
            var q = linePositions[i + 1];
            // Counts the whole segments that fit: 0.5 units at 0.15 give 3, hence two points in
            // between. Below 2 the straight step is enough.
            int s = (int)(Vector3.Distance(p, q) / seg);
            if (s < 2) continue;
            // Hermite pieces with tangents averaged from the neighbours (the index is the curve's parameter).
            var m0 = Tangent(i, n);
            var m1 = Tangent(i + 1, n);
            // Runs from 1 to s - 1, because u = 0 and u = 1 are p and q themselves, which the
            // outer loop pushes.
            for (int k = 1; k < s; k++)
            {
                float u = k / (float)s, u2 = u * u, u3 = u2 * u;
                PushLinePosition((2 * u3 - 3 * u2 + 1) * p + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * q + (u3 - u2) * m1);
            }
        }
        if (line == null) return;
        line.SetPositions(new ReadOnlySpan<Vector3>(linePositionsOld, 0, linePositionCount));
        line.StartWidth = lineWidth;
        line.EndWidth = lineWidth;
    }

    /// <summary>The smoothed arm as last built (world positions).</summary>
    public ReadOnlySpan<Vector3> LinePath => new(linePositionsOld, 0, linePositionCount);

    Vector3 Tangent(int i, int n)
    {
        if (n < 2) return Vector3.Zero;
        // An end point has one neighbour and takes the full difference to it; inner points take
        // half the difference across two steps, which keeps the same scale per index.
        if (i == 0) return linePositions[1] - linePositions[0];
        if (i == n - 1) return linePositions[n - 1] - linePositions[n - 2];
        return (linePositions[i + 1] - linePositions[i - 1]) * 0.5f;
    }

    void PushLinePosition(Vector3 p)
    {
        // Array.Resize keeps the points already pushed; a full buffer of 512 becomes 1024, and an
        // empty one starts at 64.
        if (linePositionCount == linePositionsOld.Length)
            Array.Resize(ref linePositionsOld, Math.Max(64, linePositionsOld.Length * 2));
        linePositionsOld[linePositionCount++] = p;
    }

    public Vector3 GetFistDirection() => handle?.Forward ?? MathX.Forward;
}

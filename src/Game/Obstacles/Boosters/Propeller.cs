using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// The propeller: once tapped, every settler that could be flown into a brick and every plug man with an outlet to
/// go to waves and glows over the darkened board, and the booster waits for a tap on one of them (a settler on the
/// board, an elevator for its front settler, or a plug man). A spinning propeller then flies from the button onto
/// the chosen one's head and carries it to its brick: the brick of its colour on whose track it stands, else the
/// nearest with a free seat of its colour; a plug man goes to the brick whose outlet has his colour. A frozen settler
/// loses one layer of ice instead, and an armed bomb is carried up and goes off in the air. On the way the target's
/// obstacles are dealt with: the lock opens for its last seat, ice or a cover breaks for its last seat, and otherwise
/// a portal of the settler's colour shows it going in. Touch and every countdown stand still from the choice to the end.
/// </summary>
public sealed class Propeller : Booster
{
    /// <summary>An armed bomb with this many seconds left or fewer makes its settler afraid when the waving ends.</summary>
    public const float FearSeconds = 10f;

    private static readonly Color GlowColor = new(1f, 0.97f, 0.8f, 0.85f);

    public Settler? selectedSettler;
    public PlugMan? selectedPlugMan;
    public Brick? selectedBrick;

    /// <summary>Layers the tap's ray searches for settlers and plug men.</summary>
    public int settlerLayer;

    /// <summary>Not read by the propeller.</summary>
    public int brickLayer;

    /// <summary>Layers the tap's ray searches for elevators.</summary>
    public int elevatorLayer;

    /// <summary>The flying propeller (its root holds a <see cref="PropellerOnSettler"/>).</summary>
    public Template? propellerObject;

    public List<Settler> availableSettlers = [];

    /// <summary>The plug men that may be chosen this time: those with an outlet of their colour to go to.</summary>
    public List<PlugMan> availablePlugMen = [];

    /// <summary>Parts moved above the darkening sheet.</summary>
    public List<GameObject> objectsToHighlight = [];

    /// <summary>The entry portal (its root holds a <see cref="Portal"/>).</summary>
    public Template? portalTemplate;

    /// <summary>Where the propeller lands on a waving head, in the settler's (or plug man's) own rotation.</summary>
    public Vector3 waveAnimHeadOffset = new(0f, 1f, -0.15f);

    private readonly List<GameObject> _glows = [];
    private readonly List<Brick> _icedBricks = [];
    private readonly Dictionary<Settler, Brick> _trackTargets = [];

    private static readonly WaitForSeconds Arrival = new(1f);

    public override BoosterKind Kind => BoosterKind.Propeller;

    public override void Init(Sprite? boosterIcon, Canvas? canvas)
    {
        var remote = Level.RemoteDefaultConfig;
        unlockLevel = remote.propellerUnlockLevel;
        cost = remote.propellerBuyPrice;
        instantApplied = false;
        base.Init(boosterIcon, canvas);
    }

    public override void SetCount() => buyCount = Level.RemoteDefaultConfig.propellerBuyAmount;

    private static Board? TheBoard => BoardServices.Board;

    // ---- the routine ----

    public override IEnumerator MainCR()
    {
        FindAvailableSettlers();
        Highlight();
        TheBoard?.SetLayers(-1, -1, -1, -1);
        while (selectedSettler == null && selectedPlugMan == null) yield return null;

        TakeChoice();
        // the routine that carries the choice ends the booster; this one is done
        if (selectedSettler != null) StartCoroutine(SettlerCR());
        else StartCoroutine(PlugManCR());
    }

    /// <summary>The chosen settler's flight, or its ice or bomb, from the propeller's take-off to the booster's end.</summary>
    public IEnumerator SettlerCR()
    {
        var settler = selectedSettler!;
        var fromElevator = settler.IsElevator ? settler.elevator : null;
        settler.bombPulled = false;
        selectedBrick = CheckAxisLockedBricks(settler) ?? FindClosestBrick(settler);
        var brick = selectedBrick;
        bool armed = settler.bomb != null && settler.bomb.set;
        bool frozen = settler.IsFrozen;
        bool flies = !armed && !frozen;
        if (brick == null && flies)
        {
            // the board changed since it was offered: nothing to fly to
            Log.Warning($"{BoosterController.LogTag} The propeller's settler of colour {settler.colorIndex} has no brick left to fly to.");
            if (fromElevator.IsAlive()) fromElevator!.ReturnToFront(settler);
            yield return WaitForEndOfFrame.Instance;
            Deactivate();
            yield break;
        }

        float flight = brick != null ? FlightTime(brick, settler.Transform.Position) : 0f;
        // only a settler that goes in opens, breaks or portals its brick
        if (flies) HandleFeatures(brick!, flight, settler);

        var hat = settler.starHat != null ? settler.starHat.Transform : settler.Transform;
        var head = hat.Parent ?? settler.Transform;
        var propeller = Launch(hat.Rotation);
        var hatScale = hat.LocalScale;
        hat.TweenScale(0f, 0.2f).SetDelay(0.8f);
        if (settler.BonusTime > 0 && !frozen) settler.extraTime!.ShrinkHat(0.8f);

        var landing = settler.Transform.Position + Vector3.Transform(waveAnimHeadOffset, settler.Transform.Rotation);
        if (propeller != null) yield return propeller.Transform.TweenMove(landing, 1f);
        else yield return Arrival;
        if (!settler.IsAlive())
        {
            Deactivate();
            yield break;
        }
        if (propeller.IsAlive()) SitOn(propeller!, head, hat.LocalRotation);

        if (flies)
        {
            settler.PropellerFly(brick!, flight);
            if (fromElevator.IsAlive()) fromElevator!.ReorderAfterMagnet();
        }
        else
        {
            // it stays on the board: back in its queue if it came from one, with its star hat
            if (fromElevator.IsAlive()) fromElevator!.ReturnToFront(settler);
            hat.TweenScale(hatScale, 0.2f).SetDelay(0.3f);
            if (frozen)
            {
                settler.freeze!.DamageIce();
                if (propeller.IsAlive())
                {
                    var go = propeller!.GameObject;
                    propeller.Transform.TweenScale(0f, 0.3f).OnComplete(() => { if (go.IsAlive()) Destroy(go); });
                }
                settler.freeze.propellerApplied = true;
            }
            else if (propeller.IsAlive()) settler.bomb!.PropellerDetonate(propeller!);
            else settler.bombPulled = true;
        }

        while (settler.IsAlive() && !settler.boosterPulled && !settler.bombPulled && !(settler.freeze?.propellerApplied ?? false))
            yield return null;
        if (settler.IsAlive() && settler.freeze != null) settler.freeze.propellerApplied = false;
        yield return WaitForEndOfFrame.Instance;
        Deactivate();
    }

    /// <summary>The chosen plug man's flight to the brick whose outlet has his colour.</summary>
    public IEnumerator PlugManCR()
    {
        var plugMan = selectedPlugMan!;
        selectedBrick = plugMan.FindBrick();
        var brick = selectedBrick;
        if (brick == null)
        {
            Log.Warning($"{BoosterController.LogTag} The propeller's plug man of colour {plugMan.color} has no outlet left to fly to.");
            yield return WaitForEndOfFrame.Instance;
            Deactivate();
            yield break;
        }
        float flight = FlightTime(brick, plugMan.Transform.Position);
        var plug = plugMan.plugMesh != null ? plugMan.plugMesh.Transform : plugMan.Transform;
        var head = plug.Parent ?? plugMan.Transform;
        var propeller = Launch(plug.Rotation);
        plug.TweenScale(0f, 0.2f).SetDelay(0.8f);
        var landing = plugMan.Transform.Position + Vector3.Transform(waveAnimHeadOffset, plugMan.Transform.Rotation);
        if (propeller != null) yield return propeller.Transform.TweenMove(landing, 1f);
        else yield return Arrival;
        if (!plugMan.IsAlive())
        {
            Deactivate();
            yield break;
        }
        if (propeller.IsAlive()) SitOn(propeller!, head, plug.LocalRotation);
        plugMan.PropellerFly(brick, flight);
        while (plugMan.IsAlive() && !plugMan.boosterPulled) yield return null;
        yield return WaitForEndOfFrame.Instance;
        Deactivate();
    }

    /// <summary>Seconds of the flight from <paramref name="from"/> to the brick's centre.</summary>
    private static float FlightTime(Brick brick, Vector3 from)
    {
        var centre = brick.centerPoint != null ? brick.centerPoint.Position : brick.Transform.Position;
        return Vector3.Distance(centre, from) / MathF.Max(1e-3f, Level.GameConfig.propellerSpeed);
    }

    /// <summary>A propeller at the button's place in the world, turned like the head part it will sit in.</summary>
    private PropellerOnSettler? Launch(Quaternion rotation)
    {
        if (propellerObject == null) return null;
        var go = GameObject.Instantiate(propellerObject, BoosterBoard.LaunchPoint(this), rotation, null);
        return go.GetComponent<PropellerOnSettler>() ?? go.AddComponent<PropellerOnSettler>();
    }

    private static void SitOn(PropellerOnSettler propeller, Transform head, Quaternion localRotation)
    {
        var t = propeller.Transform;
        t.SetParent(head, true);
        t.TweenLocalMove(Vector3.Zero, 0.1f);
        t.TweenLocalRotate(localRotation, 0.1f);
        propeller.RotatePropeller();
    }

    // ---- the target ----

    /// <summary>
    /// The axis-locked brick with an empty seat on whose track the settler stands, of the settler's colour; the last
    /// such brick of the board when there are several. None for a settler waiting in an elevator.
    /// </summary>
    public Brick? CheckAxisLockedBricks(Settler settler)
    {
        FindTrackTargets();
        return _trackTargets.GetValueOrDefault(settler);
    }

    private void FindTrackTargets()
    {
        _trackTargets.Clear();
        var board = TheBoard;
        if (board == null) return;
        var found = new List<Settler>();
        foreach (var b in board.bricks)
        {
            if (!b.IsAlive() || b.axisLockType == AxisLockType.None || b.EmptyBrickPlaceCount <= 0) continue;
            found.Clear();
            BoosterBoard.TrackSettlers(b, found);
            foreach (var s in found)
                if (s.colorIndex == b.colorIndex) _trackTargets[s] = b;
        }
    }

    /// <summary>
    /// The nearest brick with an empty outer seat that is of the settler's colour or has an inner part of it with an
    /// empty inner seat; none when no brick qualifies.
    /// </summary>
    public Brick? FindClosestBrick(Settler settler)
    {
        var board = TheBoard;
        if (board == null) return null;
        Brick? best = null;
        float bestDistance = float.MaxValue;
        var at = settler.Transform.Position;
        foreach (var b in board.bricks)
        {
            if (!b.IsAlive() || b.EmptyBrickPlaceCount <= 0) continue;
            bool outer = b.colorIndex == settler.colorIndex;
            bool inner = b.HasInnerBrick && b.innerBrickColorIndex == settler.colorIndex && b.EmptyInnerBrickPlaceCount > 0;
            if (!outer && !inner) continue;
            float d = Vector3.Distance(b.Transform.Position, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }
        return best;
    }

    /// <summary>
    /// The target's obstacles for a settler that goes in: its lock opens during the flight when this settler fills
    /// its last seat; after the flight and 0.8 s more (real time) ice and a cover break for the last seat or show a
    /// portal of the settler's colour, a crate shows the portal the settler vanishes into, and an outlet sends its
    /// plug man in at once for the last outer seat or shows that portal.
    /// </summary>
    public void HandleFeatures(Brick brick, float propellerFlightDuration, Settler settler)
    {
        int seatsLeft = brick.HasInnerBrick ? brick.EmptyInnerBrickPlaceCount : brick.EmptyBrickPlaceCount;
        if (seatsLeft == 1 && brick.isLocked && brick.Lock != null) brick.Lock.UnlockWithBooster(propellerFlightDuration);
        float delay = propellerFlightDuration + 0.8f;
        int color = settler.colorIndex;
        if (brick.isIced)
            Later(delay, brick, () =>
            {
                if (seatsLeft < 2)
                {
                    brick.iceController!.iceCount = 0;
                    brick.iceController.BreakIce();
                }
                else BrickPortal(brick, color);
            });
        if (brick.isHidden)
            Later(delay, brick, () =>
            {
                if (seatsLeft < 2)
                {
                    brick.hidden!.hiddenCount = 0;
                    brick.hidden.RevealParentBrick();
                }
                else BrickPortal(brick, color);
            });
        if (brick.hiddenByCrate) Later(delay, brick, () => SettlerPortal(brick, settler, color));
        if (brick.hasPlugOutlet)
        {
            if (brick.EmptyBrickPlaceCount > 1) Later(delay, brick, () => SettlerPortal(brick, settler, color));
            else PlugMan.FirstFree(TheBoard, brick.plugOutlet!.color)?.SendToBrick(brick, false);
        }
    }

    private static void Later(float delay, Brick brick, Action act) =>
        Tweens.DelayedCall(delay, () => { if (brick.IsAlive()) act(); }).SetUpdate(TweenUpdate.Unscaled).SetTarget(brick);

    private GameObject? Portal(Vector3 at, Transform? parent, int color)
    {
        if (portalTemplate == null) return null;
        var go = GameObject.Instantiate(portalTemplate, at, Quaternion.Identity, parent);
        go.GetComponent<Portal>()?.Init(color);
        return go;
    }

    private static Vector3 FallPoint(Brick brick) => brick.boosterFallPoint != null ? brick.boosterFallPoint.Position : brick.Transform.Position;

    private void BrickPortal(Brick brick, int color) => Portal(FallPoint(brick) + Vector3.UnitY * 0.2f, brick.Transform, color);

    /// <summary>A portal over the brick, and the settler shrinks into it as it comes down.</summary>
    private void SettlerPortal(Brick brick, Settler settler, int color)
    {
        Portal(FallPoint(brick) + Vector3.UnitY * 0.3f, null, color);
        if (!settler.IsAlive() || settler.boneParent == null) return;
        var mesh = settler.mesh;
        settler.boneParent.TweenScale(0f, 0.1f).SetDelay(0.9f).OnComplete(() =>
        {
            if (mesh.IsAlive()) mesh!.Enabled = false;
        });
    }

    // ---- choosing ----

    /// <summary>
    /// The settlers that may be chosen: collectable, not under a crate, on the board or at the front of an elevator,
    /// and with a brick the flight would go to; and the plug men still standing (and not under a crate) with an
    /// outlet of their colour. Nothing is offered that would spend the use and find no brick.
    /// </summary>
    public void FindAvailableSettlers()
    {
        availableSettlers.Clear();
        availablePlugMen.Clear();
        var board = TheBoard;
        if (board == null) return;
        FindTrackTargets();
        foreach (var s in board.settlers)
        {
            if (!s.IsAlive() || !s.isCollectable || s.hiddenByCrate != null) continue;
            if (s.IsElevator && !s.firstInElevator) continue;
            if (!_trackTargets.ContainsKey(s) && FindClosestBrick(s) == null) continue;
            availableSettlers.Add(s);
        }
        foreach (var p in board.plugMen)
            if (p.IsAlive() && !p.isCollected && p.hiddenByCrate == null && p.FindBrick() != null) availablePlugMen.Add(p);
    }

    /// <summary>
    /// The press: the ray through it, first for settlers and plug men, then for elevators (for their front settler,
    /// which leaves the queue at once); a later hit overrides an earlier one.
    /// </summary>
    public override void HandleSelection()
    {
        if (boosterUsed) return;
        BoosterBoard.ForEachPointerHit(settlerLayer, hit =>
        {
            var settler = hit.GetComponentInParent<Settler>();
            if (settler != null && availableSettlers.Contains(settler)) selectedSettler = settler;
            var plugMan = hit.GetComponentInParent<PlugMan>();
            if (plugMan != null && availablePlugMen.Contains(plugMan)) selectedPlugMan = plugMan;
        });
        BoosterBoard.ForEachPointerHit(elevatorLayer, hit =>
        {
            var elevator = hit.GetComponentInParent<Elevator>();
            var front = elevator?.SettlerForPropeller();
            if (front == null || !availableSettlers.Contains(front)) return;
            selectedSettler = front;
            elevator!.SettlerPulled(front);
        });
        // a settler and a plug man under one press: the settler goes
        if (selectedSettler != null) selectedPlugMan = null;
    }

    public override void Cancel()
    {
        if (boosterUsed) return;
        base.Cancel();
        StopHighlight();
        selectedSettler = null;
        selectedPlugMan = null;
        selectedBrick = null;
    }

    public override void Deactivate()
    {
        base.Deactivate();
        selectedPlugMan = null;
        selectedBrick = null;
        selectedSettler = null;
        ReleaseBoard();
    }

    // ---- waving and glowing ----

    public void Highlight()
    {
        if (!onTutorial) CreateDarkener();
        objectsToHighlight.Clear();
        foreach (var s in availableSettlers) Light(s);
        foreach (var p in availablePlugMen)
        {
            Wave(p.anim);
            Glow(p.Transform);
            Add(p.mesh?.GameObject);
            Add(p.plugMesh?.GameObject);
        }
        int onTop = BoosterBoard.Layer(GameLayers.OnTop);
        foreach (var go in objectsToHighlight) BoosterBoard.SetLayer(go, onTop);
        // the ice counters stay under the lit settlers
        _icedBricks.Clear();
        var board = TheBoard;
        if (board == null) return;
        foreach (var b in board.bricks)
            if (b.IsAlive() && b.isIced && b.iceController!.counterRenderer != null)
            {
                _icedBricks.Add(b);
                b.iceController.counterRenderer.SortingOrder = 0;
            }
    }

    private void Light(Settler s)
    {
        if (!s.IsFrozen)
        {
            s.waving = true;
            Wave(s.animator);
            s.hammer?.HighlightTransforms(true);
            s.ScissorsController?.HighlightTransforms(true);
        }
        Glow(s.Transform);
        Add(s.mesh?.GameObject);
        Add(s.Key?.Visuals);
        Add(s.hammer?.mesh?.GameObject);
        var bonus = s.extraTime;
        Add(bonus?.timeMesh?.GameObject);
        Add(bonus?.timerText?.GameObject);
        var bomb = s.bomb;
        if (bomb != null && bomb.set)
        {
            Add(bomb.GameObject);
            Add(bomb.bombMesh?.GameObject);
            Add(bomb.bombTimerText?.GameObject);
            Add(bomb.fuse?.GameObject);
            Add(bomb.bombIce?.GameObject);
            foreach (var r in bomb.redWarnings) Add(r?.GameObject);
        }
        if (s.BonusTime > 0 && bonus!.timeMesh != null) bonus.timeMesh.Transform.TweenLocalRotate(new Vector3(35f, 0f, 5f), 0.3f);
        if (s.colorIndex > 9 && s.starHat != null)
        {
            Add(s.starHat.GameObject);
            if (s.starHat.Transform.ChildCount > 0) Add(s.starHat.Transform.GetChild(0).GameObject);
        }
        var scissors = s.ScissorsController;
        if (scissors != null && scissors.HasScissors)
            foreach (var r in scissors.scissorsRenderers) Add(r?.GameObject);
        if (s.IsFrozen && s.freeze != null)
        {
            Add(s.freeze.countText?.GameObject);
            var visuals = s.freeze.visuals;
            if (visuals != null)
                for (int i = 0; i < visuals.Transform.ChildCount; i++) Add(visuals.Transform.GetChild(i).GameObject);
        }
    }

    private void Add(GameObject? go)
    {
        if (go != null && !objectsToHighlight.Contains(go)) objectsToHighlight.Add(go);
    }

    private static void Wave(Animator? animator) => animator?.CrossFade(Settler.WaveState, 0.03f, 0, GameRandom.Range(0f, 1f));

    /// <summary>A soft light on the ground under a lit settler or plug man, above the sheet.</summary>
    private void Glow(Transform under)
    {
        var go = new GameObject("Glow", under) { Layer = BoosterBoard.Layer(GameLayers.OnTop) };
        go.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        go.Transform.LocalScale = new Vector3(0.9f);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprites.Icon("glow");
        sprite.Color = GlowColor;
        sprite.FaceUp = true;
        _glows.Add(go);
    }

    public override void StopHighlight()
    {
        controller?.ToggleOtherBoosters(this, false);
        foreach (var s in availableSettlers)
        {
            if (!s.IsAlive()) continue;
            bool frozen = s.IsFrozen;
            if (!frozen)
            {
                s.waving = false;
                s.hammer?.HighlightTransforms(false);
                s.ScissorsController?.HighlightTransforms(false);
            }
            if (s.bomb != null && s.bomb.set && s.bomb.timeLeft <= FearSeconds) s.animator?.SetTrigger(Settler.FearTrigger);
            else if (!frozen) s.animator?.SetTrigger(Settler.StopWaveTrigger);
            if (s.BonusTime > 0 && s.extraTime!.timeMesh != null)
                s.extraTime.timeMesh.Transform.TweenLocalRotate(SettlerLooks.TimeHatRest, 0.3f);
        }
        foreach (var p in availablePlugMen)
            if (p.IsAlive() && !p.isCollected) p.anim?.SetTrigger(Settler.StopWaveTrigger);
        foreach (var g in _glows)
            if (g.IsAlive()) Destroy(g);
        _glows.Clear();

        ClearDarkener(_putBack ??= PutBack);
        foreach (var b in _icedBricks)
            if (b.IsAlive() && b.iceController?.counterRenderer != null) b.iceController.counterRenderer.SortingOrder = 100;
        _icedBricks.Clear();
    }

    private Action? _putBack;

    /// <summary>The lit parts go back to the layer "Settler" and the darkening sheet goes.</summary>
    private void PutBack()
    {
        int layer = BoosterBoard.Layer(GameLayers.Settler);
        foreach (var go in objectsToHighlight) BoosterBoard.SetLayer(go, layer);
        objectsToHighlight.Clear();
        if (screenDarkener.IsAlive()) Destroy(screenDarkener!.GameObject);
        screenDarkener = null;
    }
}

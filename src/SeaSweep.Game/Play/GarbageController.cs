using System.Collections;
using System.Numerics;
using SeaSweep.Game.Data;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Play;

/// <summary>
/// One floating piece: pressed, dragged across the water and let go, it is thrown along the
/// last part of the drag; touching the ship it shrinks away and is counted. It stays inside
/// the play area and counts its wall hits for bank shots.
/// </summary>
public sealed class GarbageController : Component, IMouseHandler, ICollisionHandler
{
    // The run's services it works with.
    [Resolved] private UserInfo player = null!;

    // The play area, in the main camera's viewport (z is the distance along the view).
    public const float MinX = 0.07775345f, MaxX = 0.9249547f;
    public const float MinY = 0.2309015f, MaxY = 0.8375227f;
    public const float MinZ = 21.71421f, MaxZ = 32.27429f;
    public const float RayLength = 200f;

    // The piece's own parts and the scene's ground, root and ship effect, taken when it wakes.
    public Transform? NewTransform;
    public Vector3 CurrentPosition;
    public Collider? GroundCollider;
    public List<Vector3> ListOfPositions = new();
    public Rigidbody? TrashRigidbody;
    public InGame? Ingame;
    // The tutorial, when this piece is one of its pieces.
    public Tutorial? Tutorial;
    [Needs] public Template Wall = null!;
    public ParticleSystem? Ship;
    public int CaptureFrames = 8;
    public float ThrowPower = 5f;
    public float MaxMagnitude = 10f;
    public int CushionCount;
    public bool IsDrag;
    /// <summary>The scene's watch over pieces that lie out of reach; none where the scene has none.</summary>
    public TrashReach? Reach;
    /// <summary>How long this piece has lain still out of the player's reach.</summary>
    public float StrandedFor { get; private set; }
    private float sinceReachCheck;

    private bool IsTutorialPiece => GameObject.CompareTag("Tutorial");
    private bool IsDoughnut => GameObject.CompareTag("Doughnut");

    protected override void Awake()
    {
        NewTransform = Transform;
        TrashRigidbody = GetComponent<Rigidbody>();
        Ingame = GameObject.FindWithTag(InGame.ObjectTag)?.GetComponent<InGame>();
        GroundCollider = GameObject.FindWithTag("Plane")?.GetComponent<Collider>();
        if (!IsTutorialPiece) Ship = GameObject.FindWithTag("ShipParticle")?.GetComponent<ParticleSystem>();
        CurrentPosition = Transform.Position;
    }

    protected override void Start() => Reach ??= GameObject.FindObjectOfType<TrashReach>();

    protected override void Update()
    {
        ClampToPlayArea();
        KeepInReach();
    }

    private void KeepInReach()
    {
        if (Reach == null || TrashRigidbody == null || IsDrag || TrashRigidbody.IsKinematic) return;
        sinceReachCheck += Time.DeltaTime;
        if (sinceReachCheck < TrashReach.CheckSeconds) return;
        sinceReachCheck -= TrashReach.CheckSeconds;
        // A piece under the pointer (the press records its place) is in the player's hand.
        StrandedFor = Reach.Watch(TrashRigidbody, Transform.Position, StrandedFor, held: ListOfPositions.Count > 0);
    }

    private void ClampToPlayArea()
    {
        var cam = Camera.Main;
        if (cam == null || NewTransform == null) return;
        var v = cam.WorldToViewportPoint(NewTransform.Position);
        var clamped = new Vector3(Math.Clamp(v.X, MinX, MaxX), Math.Clamp(v.Y, MinY, MaxY), Math.Clamp(v.Z, MinZ, MaxZ));
        if (clamped == v) return;
        var w = cam.ViewportToWorldPoint(clamped);
        var p = NewTransform.Position;
        NewTransform.Position = new Vector3(w.X, p.Y, w.Z);
    }

    private void ReadPosition()
    {
        var cam = Camera.Main;
        if (cam != null && GroundCollider != null
            && GroundCollider.Raycast(cam.ScreenPointToRay(Input.MousePosition), out var hit, RayLength))
        {
            CurrentPosition = new Vector3(hit.Point.X, Transform.Position.Y, hit.Point.Z);
            Transform.Position = CurrentPosition;
        }
        ListOfPositions.Add(CurrentPosition);
    }

    public void OnMouseDown()
    {
        if (IsDrag) return;
        ReadPosition();
        ListOfPositions.Add(CurrentPosition);
        if (TrashRigidbody != null)
        {
            TrashRigidbody.Velocity = Vector3.Zero;
            TrashRigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    public void OnMouseDrag()
    {
        if (IsDrag) return;
        ReadPosition();
        if (ListOfPositions.Count >= CaptureFrames)
        {
            ListOfPositions.RemoveAt(0);
            ListOfPositions.Capacity = ListOfPositions.Count;
        }
    }

    public void OnMouseUp()
    {
        if (ListOfPositions.Count == 0) return;
        var d = CurrentPosition - ListOfPositions[0];
        var length = d.Length();
        if (length > 0 && TrashRigidbody != null)
            TrashRigidbody.AddForce(d / length * Math.Min(length, MaxMagnitude) * ThrowPower, ForceMode.Impulse);
        ListOfPositions.Clear();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Wall") && !IsDoughnut)
        {
            var contact = collision.GetContact(0);
            if (Wall != null) Splash(contact);
            CushionCount++;
        }
        if (collision.Collider.GameObject.CompareTag("Ship") && !IsDoughnut)
        {
            SoundManager.Instance?.StopTrashSound();
            SoundManager.Instance?.PlayTrashSound();
            IsDrag = true;
            Collect();
        }
        if (collision.Collider.GameObject.CompareTag("TutorialShip"))
            Collect();
    }

    public const float SplashSeconds = 1f;

    /// <summary>The splash goes on its own timer: the piece may be collected, and gone, before it ends.</summary>
    private void Splash(ContactPoint contact)
    {
        var effect = GameObject.Instantiate(Wall!, contact.Point, Transform.UpTo(contact.Normal));
        effect.GetComponentInChildren<ParticleSystem>()?.Play();
        GameObject.Destroy(effect, SplashSeconds);
    }

    private void Collect()
    {
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        if (TrashRigidbody != null)
        {
            TrashRigidbody.IsKinematic = true;
            TrashRigidbody.Velocity = Vector3.Zero;
        }
        StartCoroutine(Shrink());
    }

    private IEnumerator Shrink()
    {
        var start = Transform.LocalScale;
        var step = new Vector3(start.X / 10, start.Y / 10, start.Z / 10);
        while (true)
        {
            Transform.LocalScale -= step;
            if (!IsTutorialPiece) Ship?.Play();
            var s = Transform.LocalScale;
            if (s.X < 0.1f || s.Y < 0.1f || s.Z < 0.1f)
            {
                if (IsTutorialPiece) Tutorial?.ActiveThreeStep();
                else
                {
                    Ingame?.CollectPiece();
                    if (CushionCount >= 2) player.SetCushion();
                    SoundManager.Instance?.StopTrashSound();
                }
                GameObject.Destroy(Transform.Parent?.GameObject ?? GameObject);
                if (!IsTutorialPiece) Ship?.Stop();
                yield break;
            }
            yield return new WaitForSeconds(0.1f);
        }
    }
}

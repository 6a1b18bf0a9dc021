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
    public Transform? newTransform;
    public Vector3 currentPosition;
    public Collider? groundCollider;
    public List<Vector3> listOfPositions = new();
    public Rigidbody? trashRigidbody;
    public InGame? ingame;
    // The tutorial, when this piece is one of its pieces.
    public Tutorial? tutorial;
    [Needs] public Template wall = null!;
    public ParticleSystem? ship;
    public int captureFrames = 8;
    public float throwPower = 5f;
    public float maxMagnitude = 10f;
    public int cushionCount;
    public bool isDrag;
    /// <summary>The scene's watch over pieces that lie out of reach; none where the scene has none.</summary>
    public TrashReach? reach;
    /// <summary>How long this piece has lain still out of the player's reach.</summary>
    public float strandedFor { get; private set; }
    private float sinceReachCheck;

    private bool IsTutorialPiece => gameObject.CompareTag("Tutorial");
    private bool IsDoughnut => gameObject.CompareTag("Doughnut");

    protected override void Awake()
    {
        newTransform = transform;
        trashRigidbody = GetComponent<Rigidbody>();
        ingame = GameObject.FindWithTag(InGame.Tag)?.GetComponent<InGame>();
        groundCollider = GameObject.FindWithTag("Plane")?.GetComponent<Collider>();
        if (!IsTutorialPiece) ship = GameObject.FindWithTag("ShipParticle")?.GetComponent<ParticleSystem>();
        currentPosition = transform.position;
    }

    protected override void Start() => reach ??= GameObject.FindObjectOfType<TrashReach>();

    protected override void Update()
    {
        ClampToPlayArea();
        KeepInReach();
    }

    private void KeepInReach()
    {
        if (reach == null || trashRigidbody == null || isDrag || trashRigidbody.isKinematic) return;
        sinceReachCheck += Time.deltaTime;
        if (sinceReachCheck < TrashReach.CheckSeconds) return;
        sinceReachCheck -= TrashReach.CheckSeconds;
        // A piece under the pointer (the press records its place) is in the player's hand.
        strandedFor = reach.Watch(trashRigidbody, transform.position, strandedFor, held: listOfPositions.Count > 0);
    }

    private void ClampToPlayArea()
    {
        var cam = Camera.main;
        if (cam == null || newTransform == null) return;
        var v = cam.WorldToViewportPoint(newTransform.position);
        var clamped = new Vector3(Math.Clamp(v.X, MinX, MaxX), Math.Clamp(v.Y, MinY, MaxY), Math.Clamp(v.Z, MinZ, MaxZ));
        if (clamped == v) return;
        var w = cam.ViewportToWorldPoint(clamped);
        var p = newTransform.position;
        newTransform.position = new Vector3(w.X, p.Y, w.Z);
    }

    private void readPosition()
    {
        var cam = Camera.main;
        if (cam != null && groundCollider != null
            && groundCollider.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit, RayLength))
        {
            currentPosition = new Vector3(hit.point.X, transform.position.Y, hit.point.Z);
            transform.position = currentPosition;
        }
        listOfPositions.Add(currentPosition);
    }

    public void OnMouseDown()
    {
        if (isDrag) return;
        readPosition();
        listOfPositions.Add(currentPosition);
        if (trashRigidbody != null)
        {
            trashRigidbody.velocity = Vector3.Zero;
            trashRigidbody.angularVelocity = Vector3.Zero;
        }
    }

    public void OnMouseDrag()
    {
        if (isDrag) return;
        readPosition();
        if (listOfPositions.Count >= captureFrames)
        {
            listOfPositions.RemoveAt(0);
            listOfPositions.Capacity = listOfPositions.Count;
        }
    }

    public void OnMouseUp()
    {
        if (listOfPositions.Count == 0) return;
        var d = currentPosition - listOfPositions[0];
        var length = d.Length();
        if (length > 0 && trashRigidbody != null)
            trashRigidbody.AddForce(d / length * Math.Min(length, maxMagnitude) * throwPower, ForceMode.Impulse);
        listOfPositions.Clear();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Wall") && !IsDoughnut)
        {
            var contact = collision.GetContact(0);
            if (wall != null) Splash(contact);
            cushionCount++;
        }
        if (collision.collider.gameObject.CompareTag("Ship") && !IsDoughnut)
        {
            SoundManager.Instance?.StopTrashSound();
            SoundManager.Instance?.PlayTrashSound();
            isDrag = true;
            Collect();
        }
        if (collision.collider.gameObject.CompareTag("TutorialShip"))
            Collect();
    }

    public const float SplashSeconds = 1f;

    /// <summary>The splash goes on its own timer: the piece may be collected, and gone, before it ends.</summary>
    private void Splash(ContactPoint contact)
    {
        var effect = GameObject.Instantiate(wall!, contact.point, Transform.UpTo(contact.normal));
        effect.GetComponentInChildren<ParticleSystem>()?.Play();
        GameObject.Destroy(effect, SplashSeconds);
    }

    private void Collect()
    {
        var own = GetComponent<Collider>();
        if (own != null) own.enabled = false;
        if (trashRigidbody != null)
        {
            trashRigidbody.isKinematic = true;
            trashRigidbody.velocity = Vector3.Zero;
        }
        StartCoroutine(Shrink());
    }

    private IEnumerator Shrink()
    {
        var start = transform.localScale;
        var step = new Vector3(start.X / 10, start.Y / 10, start.Z / 10);
        while (true)
        {
            transform.localScale -= step;
            if (!IsTutorialPiece) ship?.Play();
            var s = transform.localScale;
            if (s.X < 0.1f || s.Y < 0.1f || s.Z < 0.1f)
            {
                if (IsTutorialPiece) tutorial?.ActiveThreeStep();
                else
                {
                    ingame?.CollectPiece();
                    if (cushionCount >= 2) player.SetCushion();
                    SoundManager.Instance?.StopTrashSound();
                }
                GameObject.Destroy(transform.parent?.gameObject ?? gameObject);
                if (!IsTutorialPiece) ship?.Stop();
                yield break;
            }
            yield return new WaitForSeconds(0.1f);
        }
    }
}

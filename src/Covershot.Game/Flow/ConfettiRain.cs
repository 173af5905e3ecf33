using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;

namespace Covershot.Game.Flow;

/// <summary>Confetti falling over the win screen, in front of it, for the whole reveal; real time, so the outcome's
/// slow motion does not hold it.</summary>
/// <remarks>The pieces are made once, as children (as the scene starts: <see cref="Prepare"/>), and thrown again each
/// time the screen opens. Their randomness is
/// the component's own, so the show never changes the game's random sequence.</remarks>
public sealed class ConfettiRain : Behaviour
{
    public int pieces = 70;

    /// <summary>Real seconds over which the pieces set off; each falls on until it leaves the screen.</summary>
    public float releaseSeconds = 0.8f;

    public Vector2 pieceSize = new(22f, 34f);

    /// <summary>Fall speeds in interface units a second, slowest and fastest.</summary>
    public Vector2 fallSpeed = new(380f, 720f);

    public Color[] colors = [new(0.95f, 0.76f, 0.19f), new(0.3f, 0.85f, 0.39f), new(0.9f, 0.28f, 0.3f), new(0.25f, 0.6f, 0.95f), new(0.85f, 0.4f, 0.9f)];

    private readonly List<Piece> made = [];
    private RectTransform? area;
    private readonly System.Random random = new(7);
    private float elapsed;

    private sealed class Piece
    {
        public required RectTransform Rect;
        public float Delay;
        public float Speed;
        public float Sway;
        public float Phase;
        public float Spin;
        public float X;
    }

    /// <summary>Makes the pieces now, while the screen is hidden, so that the win makes no objects.</summary>
    public void Prepare()
    {
        if (made.Count == 0) Make();
    }

    protected override void OnEnable()
    {
        Prepare();
        area ??= GetComponent<RectTransform>();
        elapsed = 0f;
        foreach (Piece piece in made) Throw(piece);
    }

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        UiRect box = area?.rect ?? new UiRect(-540f, -960f, 1080f, 1920f);
        foreach (Piece piece in made)
        {
            float t = elapsed - piece.Delay;
            if (t < 0f) continue;
            float y = box.Y + box.Height + pieceSize.Y - piece.Speed * t;
            bool gone = y < box.Y - pieceSize.Y;
            if (piece.Rect.GameObject.ActiveSelf == gone) piece.Rect.GameObject.SetActive(!gone);
            if (gone) continue;
            float x = box.X + box.Width * piece.X + MathF.Sin(piece.Phase + t * 3f) * piece.Sway;
            piece.Rect.anchoredPosition = new Vector2(x, y);
            piece.Rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, piece.Spin * t);
        }
    }

    private void Make()
    {
        for (int i = 0; i < pieces; i++)
        {
            var go = new GameObject("Piece" + i);
            RectTransform rect = go.AddComponent<RectTransform>();
            rect.sizeDelta = pieceSize * (0.7f + 0.6f * (float)random.NextDouble());
            Image image = go.AddComponent<Image>();
            image.color = colors.Length > 0 ? colors[i % colors.Length] : Color.White;
            image.raycastTarget = false;
            go.Transform.SetParent(Transform, worldPositionStays: false);
            made.Add(new Piece { Rect = rect });
        }
    }

    private void Throw(Piece piece)
    {
        piece.Delay = (float)random.NextDouble() * releaseSeconds;
        piece.Speed = fallSpeed.X + (fallSpeed.Y - fallSpeed.X) * (float)random.NextDouble();
        piece.Sway = 20f + 50f * (float)random.NextDouble();
        piece.Phase = (float)random.NextDouble() * MathF.Tau;
        piece.Spin = (float)(random.NextDouble() * 8.0 - 4.0);
        piece.X = (float)random.NextDouble();
        piece.Rect.GameObject.SetActive(false);
    }
}

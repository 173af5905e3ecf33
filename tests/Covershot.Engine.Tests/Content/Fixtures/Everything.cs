/*
 * Offers one component whose fields cover numbers, text, enums, vectors, colours, lists, records
 * and references, for the tests to fill from JSON. The keys in their scenes are these field names,
 * and the reports repeat them, so a rename breaks both. ContentTestFiles also finds the fixture
 * assembly through this class.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Tests.Content.Fixtures;

/// <summary>A component with a field of every kind designer data can set.</summary>
public sealed class Everything : Behaviour
{
    public int whole;
    public long big;
    public float number;
    public double precise;
    public bool flag;
    public string text = "";
    /// <summary>
    /// Starts at 3, so a null set by data can be told from a field left alone.
    /// </summary>
    public int? maybe = 3;
    public FixtureMood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn;
    public Color hex;
    public Color rgba;
    public int[] wholes = [];
    public List<string> words = [];
    public FixtureRecord record = new();
    public List<FixtureRecord> records = [];
    public GameObject? other;
    public Transform? otherTransform;
    public FixtureMarker? marker;
    public FixtureMarker[] markers = [];
    public Component? anyComponent;
    public FixtureAsset? asset;
    public GameObject? template;
    public FixtureMarker? templateMarker;

    [SerializeField] private int hidden;

    /// <summary>Read-only to data: only the private field is named by it.</summary>
    public int Hidden
    {
        get => hidden;
        internal set => hidden = value;
    }

    public float Speed { get; set; }
}

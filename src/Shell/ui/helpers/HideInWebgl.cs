using Engine;

/// <summary>Marks an object of the browser edition's scenes; it does nothing in this edition.</summary>
public class HideInWebgl : MonoBehaviour { }

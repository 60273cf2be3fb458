namespace TestScenes.Common;

/// <summary>
/// The texts a test screen writes around each test: what follows the label in its start, success and
/// failure lines, and the label of the status line of a failure that carries a web response.
/// </summary>
public sealed record TestLines(string StartSuffix, string SuccessSuffix, string FailureSuffix, string HttpStatusLabel = "Http Status Code: ");

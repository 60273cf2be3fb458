namespace Engine;

/// <summary>A Java-side failure as the interop layer reports it; messages follow Java's own
/// ("java.lang.ClassNotFoundException: com.x.Y", "java.lang.NoSuchMethodError: ...").</summary>
public class AndroidJavaException : Exception
{
    public AndroidJavaException(string message) : base(message) { }
    public AndroidJavaException(string message, Exception? inner) : base(message, inner) { }

    public static AndroidJavaException ClassNotFound(string className) =>
        new("java.lang.ClassNotFoundException: " + className);

    public static AndroidJavaException NoSuchMethod(string method, bool isStatic) =>
        new($"java.lang.NoSuchMethodError: no {(isStatic ? "static" : "non-static")} method with name='{method}'");

    public static AndroidJavaException NoSuchField(string field, bool isStatic) =>
        new($"java.lang.NoSuchFieldError: no {(isStatic ? "static" : "non-static")} field with name='{field}'");
}

/// <summary>A Java Runnable: what "runOnUiThread" takes.</summary>
public delegate void AndroidJavaRunnable();

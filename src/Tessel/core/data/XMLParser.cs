/// <summary>Reserved for XML data; it has no behaviour yet.</summary>
public class XMLParser
{
    public XMLParser()
    {
    }
}
